using System.Collections.Concurrent;
using System.Reflection;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Rewards;

public sealed partial class _ads_manager
{
    /// <summary>
    /// Stand-ins for the scripts the ad manager pays and reads, by class name, registered on an engine as a
    /// service (tests, tools): a name listed here is used instead of that class's live static, even when null.
    /// </summary>
    internal sealed class PayeeStandIns
    {
        public Dictionary<string, object?> Scripts { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// The scripts a reward is paid to, reached the way scenes and deferred calls reach them: by class name, through
    /// the class's live-component static, then by operation or field name. Late-bound so the ad manager does not
    /// depend at build time on every screen it pays; a payee, operation or label that is missing makes the call
    /// throw, and the caller's guard writes that to the device log. Main thread only.
    /// </summary>
    internal static class Payees
    {
        public const string LevelManager = "Gmanager";
        public const string CheckpointHolder = "Checkpoints";
        public const string Customisation = "Modifications";
        public const string CompletionPopup = "pupComplete";
        public const string Collision = "col";
        public const string LevelIntro = "Desi_rcc";
        public const string ModeSelection = "pupGameMode";

        /// <summary>Each script's live-component static.</summary>
        private static readonly Dictionary<string, string> LiveStatics = new(StringComparer.Ordinal)
        {
            [LevelManager] = "gm",
            [CheckpointHolder] = "chk",
            [Customisation] = "modify",
            [CompletionPopup] = "popup",
            [Collision] = "cl",
            [LevelIntro] = "desi",
            [ModeSelection] = "modes",
        };

        private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

        private static readonly ConcurrentDictionary<string, Type?> Types = new(StringComparer.Ordinal);
        private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
        private static readonly ConcurrentDictionary<(Type, string, BindingFlags), MemberInfo?> Values = new();

        /// <summary>The live component of that script, or null when its scene is not loaded (or the script is not in the game).</summary>
        public static object? Live(Engine engine, string script)
        {
            if (engine.GetService<PayeeStandIns>() is { } standIns && standIns.Scripts.TryGetValue(script, out var standIn)) return standIn;
            if (!LiveStatics.TryGetValue(script, out var staticName)) return null;
            var type = Types.GetOrAdd(script, static name => typeof(_ads_manager).Assembly.GetTypes().FirstOrDefault(t => t.Name == name));
            if (type is null) return null;
            var value = Read(type, staticName, null, Static);
            return value is Component c && !c.IsLive() ? null : value;
        }

        /// <summary>Runs an operation with no arguments.</summary>
        public static void Call(object? target, string operation) => Method(target, operation).Invoke(target, null);

        /// <summary>Runs an operation with no arguments where the target has it; false when there is no target or no such operation.</summary>
        public static bool TryCall(object? target, string operation)
        {
            if (target is null) return false;
            var method = Methods.GetOrAdd((target.GetType(), operation), static key => key.Item1.GetMethod(key.Item2, Instance, Type.EmptyTypes));
            method?.Invoke(target, null);
            return method is not null;
        }

        /// <summary>Runs an operation with no arguments and returns its answer.</summary>
        public static T Ask<T>(object? target, string operation) =>
            Method(target, operation).Invoke(target, null) is T answer
                ? answer
                : throw new InvalidOperationException($"{target!.GetType().Name}.{operation} does not answer a {typeof(T).Name}");

        /// <summary>A text label held in a field or property.</summary>
        public static Text Label(object? target, string member) =>
            TryGet<Text>(target, member, out var label) && label.IsLive()
                ? label
                : throw new InvalidOperationException($"{Describe(target)} has no live label {member}");

        /// <summary>Reads a field or property; false when the target, the member or a value of that type is missing.</summary>
        public static bool TryGet<T>(object? target, string member, out T value)
        {
            value = default!;
            if (target is null) return false;
            var read = Read(target.GetType(), member, target, Instance);
            if (read is not T t) return false;
            value = t;
            return true;
        }

        private static MethodInfo Method(object? target, string operation)
        {
            if (target is null) throw new InvalidOperationException($"no live payee for {operation}");
            var type = target.GetType();
            return Methods.GetOrAdd((type, operation), static key => key.Item1.GetMethod(key.Item2, Instance, Type.EmptyTypes))
                   ?? throw new InvalidOperationException($"{type.Name} has no operation {operation}");
        }

        private static object? Read(Type type, string member, object? target, BindingFlags flags)
        {
            var info = Values.GetOrAdd((type, member, flags), static key =>
                (MemberInfo?)key.Item1.GetField(key.Item2, key.Item3) ?? key.Item1.GetProperty(key.Item2, key.Item3));
            return info switch
            {
                FieldInfo f => f.GetValue(target),
                PropertyInfo p when p.GetIndexParameters().Length == 0 => p.GetValue(target),
                _ => null,
            };
        }

        private static string Describe(object? target) => target?.GetType().Name ?? "no live payee";
    }
}
