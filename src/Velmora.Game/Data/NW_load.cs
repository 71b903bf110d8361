using Velmora.Platform.Core;

namespace Velmora.Game.Data;

/// <summary>Advances a start-up scene to the next build index after <see cref="delay"/> seconds, without blocking the frame.</summary>
public sealed class NW_load : Behaviour
{
    /// <summary>Seconds from scene start to loading the next scene.</summary>
    public float delay = 1f;

    /// <summary>The load in progress, for the loading bar.</summary>
    public SceneLoadOperation? operation { get; private set; }

    protected override void Start()
    {
        try
        {
            Invoke(nameof(Load_Scene), delay);
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Scene advance not scheduled: {e.Message}");
        }
    }

    public void Load_Scene()
    {
        try
        {
            operation = SceneManager.LoadSceneAsync(SceneManager.ActiveSceneIndex + 1);
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Scene advance failed: {e.Message}");
        }
    }
}
