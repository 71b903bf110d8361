namespace Velmora.Platform.Core;

/// <summary>
/// The storage behind a static of a game script: one value per <see cref="Engine"/>, read and written through the
/// engine current on this thread. The game runs one engine, so to its scripts this is a plain process-wide static;
/// each further engine (every test builds its own game) starts from the initial value, so games on different
/// threads never see each other's selection or live components. Main thread of its engine only: a pool thread has
/// no current engine, and reading one there throws instead of answering with another game's value.
/// </summary>
public sealed class EngineLocal<T>
{
    private readonly int slot = Engine.NewLocalSlot();
    private readonly Func<T> initial;

    /// <summary>A value that starts as <paramref name="initial"/> in every engine.</summary>
    public EngineLocal(T initial = default!) => this.initial = () => initial;

    /// <summary>A value made afresh by <paramref name="initial"/> for every engine (arrays, collections).</summary>
    public EngineLocal(Func<T> initial) => this.initial = initial;

    /// <summary>This engine's value, as a variable: a script's static forwards to it with <c>=&gt; ref Slot.Value</c>.</summary>
    public ref T Value => ref Box.Value;

    private LocalBox<T> Box => Engine.Current.Local(slot, initial);
}

/// <summary>One engine's value of an <see cref="EngineLocal{T}"/>.</summary>
internal sealed class LocalBox<T>(T value)
{
    public T Value = value;
}
