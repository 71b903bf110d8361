using Velmora.Platform.Core;

namespace Velmora.Game.Level;

/// <summary>A scene object that fails the level when its time is up: shown for <see cref="DestroyAfter"/> game seconds.</summary>
public sealed class Failedd : Behaviour
{
    public bool isfalseonly;

    /// <summary>Game seconds the object stays shown before it fails the level.</summary>
    public float DestroyAfter;

    protected override void OnEnable()
    {
        if (isfalseonly) Invoke(nameof(OFF), DestroyAfter);
    }

    public void OFF()
    {
        GameObject.SetActive(false);
        Gmanager.gm?.new_fail();
    }
}

/// <summary>Animation events of an animated scene object: it hides itself at its end and holds the car while it plays.</summary>
public sealed class Fift : Behaviour
{
    public void animation_end() => GameObject.SetActive(false);

    public void pausePlayerMove() => Gmanager.gm?.pausePlayerMove();

    public void resumePlayerMove() => Gmanager.gm?.resumePlayerMove();
}
