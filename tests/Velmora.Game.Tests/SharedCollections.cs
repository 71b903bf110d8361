namespace Velmora.Game.Tests;

/// <summary>
/// Tests that change the game's tunable configuration (process-wide, read by every game's start-up) or read the
/// values they change. They run alone, after the parallel classes, so no other game starts on a changed value.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConfigCollection
{
    public const string Name = "game configuration";
}

/// <summary>
/// Tests that move the display's keyboard focus between windows. Another window test's window would take the
/// focus or have it taken, so they run alone, after the parallel classes.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KeyboardFocusCollection
{
    public const string Name = "keyboard focus";
}

/// <summary>Tests that open raylib's window inside the test process: a process has one, so they take turns.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessWindowCollection
{
    public const string Name = "in-process window";
}
