namespace Velmora.Platform.Core;

/// <summary>Builds the content of one scene in code: creates its objects and sets their fields.</summary>
public interface ISceneBuilder
{
    string Name { get; }
    void Build(Engine engine);
}

/// <summary>A scene builder from a delegate.</summary>
public sealed class SceneBuilder(string name, Action<Engine> build) : ISceneBuilder
{
    public string Name { get; } = name;
    public void Build(Engine engine) => build(engine);
}

/// <summary>An asynchronous scene load: progress runs 0 → 0.9 over a few frames, then the scene is replaced and it reads 1.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index) => BuildIndex = index;

    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
}

/// <summary>The scene table of an engine and the pending load. Loads happen at step 2 of the next frame.</summary>
public sealed class SceneTable
{
    /// <summary>Progress an asynchronous load gains per frame.</summary>
    public const float AsyncStep = 0.3f;

    private readonly Dictionary<int, ISceneBuilder> builders = [];
    private readonly Engine engine;
    private (int Index, SceneLoadOperation? Async)? request;

    internal SceneTable(Engine engine) => this.engine = engine;

    public int ActiveIndex { get; private set; } = -1;
    public int? BuildingIndex { get; private set; }
    public int Count => builders.Count;
    public int LoadCount { get; private set; }
    public event Action<int>? SceneLoaded;

    public void Register(int buildIndex, ISceneBuilder builder) => builders[buildIndex] = builder;

    public bool Has(int buildIndex) => builders.ContainsKey(buildIndex);

    public string NameOf(int buildIndex) => builders.TryGetValue(buildIndex, out var b) ? b.Name : "";

    public void Load(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex))
        {
            engine.Log.Error($"Scene {buildIndex} is not in the scene table.");
            return;
        }
        request = (buildIndex, null);
    }

    public SceneLoadOperation? LoadAsync(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex))
        {
            engine.Log.Error($"Scene {buildIndex} is not in the scene table.");
            return null;
        }
        var op = new SceneLoadOperation(buildIndex);
        request = (buildIndex, op);
        return op;
    }

    /// <summary>Drops a requested load that has not happened yet.</summary>
    public void CancelPendingLoad() => request = null;

    /// <summary>Step 2 of the frame: carries out a requested load, or advances an asynchronous one.</summary>
    internal void Process()
    {
        if (request is not { } r) return;
        if (r.Async is { } op && op.Progress < 0.9f - 1e-4f)
        {
            op.Progress = Math.Min(0.9f, op.Progress + AsyncStep);
            return;
        }
        request = null;
        Replace(r.Index);
        if (r.Async is { } done)
        {
            done.Progress = 1f;
            done.IsDone = true;
        }
    }

    /// <summary>Replaces the scene at once; used by hosts for the first scene and by tests.</summary>
    public void Replace(int buildIndex)
    {
        engine.UnloadSceneObjects();
        ActiveIndex = buildIndex;
        BuildingIndex = buildIndex;
        try
        {
            builders[buildIndex].Build(engine);
        }
        catch (Exception e)
        {
            engine.Log.Error($"Scene {buildIndex} failed to build: {e}");
        }
        finally
        {
            BuildingIndex = null;
        }
        LoadCount++;
        engine.Log.Info($"scene {buildIndex} ({NameOf(buildIndex)}) loaded");
        SceneLoaded?.Invoke(buildIndex);
    }
}

/// <summary>Engine facade for scenes by build index.</summary>
public static class SceneManager
{
    public static int ActiveSceneIndex => Engine.Current.Scenes.ActiveIndex;

    /// <summary>Replaces the scene at the start of the next frame.</summary>
    public static void LoadScene(int buildIndex) => Engine.Current.Scenes.Load(buildIndex);

    /// <summary>Loads over a few frames, reporting progress, then replaces the scene.</summary>
    public static SceneLoadOperation? LoadSceneAsync(int buildIndex) => Engine.Current.Scenes.LoadAsync(buildIndex);
}
