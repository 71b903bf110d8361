using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velmora.Game.Scenes;

/// <summary>
/// Compiles code ahead of its first call, on the calling (pool) thread, so the first level opens without waiting
/// for the JIT on the car, physics and level code. Compiling runs nothing, so it is safe beside the frame loop.
/// Only managed code is prepared: native entry points and open generics are left to their first call.
/// </summary>
internal static class CompileAhead
{
    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Prepares every method of the types in <paramref name="assembly"/> whose namespace starts with one of <paramref name="namespaces"/> (all when none are given).</summary>
    public static int Namespaces(Assembly assembly, params string[] namespaces)
    {
        var prepared = 0;
        foreach (var type in TypesOf(assembly))
        {
            if (type.ContainsGenericParameters) continue;
            if (namespaces.Length > 0 && !namespaces.Any(n => type.Namespace?.StartsWith(n, StringComparison.Ordinal) == true)) continue;
            foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters) continue;
                if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0 || method.GetMethodBody() is null) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    prepared++;
                }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or TypeLoadException)
                {
                    // Left to the JIT at its first call.
                }
            }
        }
        return prepared;
    }

    /// <summary>The assembly that <paramref name="user"/> references by that name, or null.</summary>
    public static Assembly? Referenced(Assembly user, string name)
    {
        var reference = user.GetReferencedAssemblies().FirstOrDefault(a => a.Name == name);
        return reference is null ? null : Assembly.Load(reference);
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }
}
