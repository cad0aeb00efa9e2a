namespace Plentifax.Engine;

/// <summary>A loaded scene: its build index and name.</summary>
public sealed class Scene
{
    public readonly int buildIndex;
    public readonly string name;
    internal Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }
    public bool isLoaded { get; internal set; }
    public override string ToString() => $"Scene {buildIndex} ({name})";
}

/// <summary>Builds the content of a scene. Objects are created in the order the builder creates them.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>The scenes of the build, by index, and the active one. Loading happens at the end of the frame.</summary>
public sealed class SceneLoader
{
    readonly GameEngine engine;
    readonly Dictionary<int, (string name, SceneBuilder build)> registry = new();
    int? pending;

    internal SceneLoader(GameEngine engine) => this.engine = engine;

    public Scene? ActiveScene { get; private set; }
    public int sceneCountInBuildSettings => registry.Count == 0 ? 0 : registry.Keys.Max() + 1;
    public event Action<Scene>? sceneLoaded;

    public void Register(int buildIndex, string name, SceneBuilder build) => registry[buildIndex] = (name, build);

    public bool Has(int buildIndex) => registry.ContainsKey(buildIndex);

    /// <summary>Asks for a scene; it replaces the active one at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!registry.ContainsKey(buildIndex))
        {
            engine.ReportError($"No scene with build index {buildIndex} in the build.", null);
            return;
        }
        pending = buildIndex;
    }

    public bool IsLoadPending => pending != null;

    internal void ApplyPending()
    {
        if (pending is not int index) return;
        pending = null;
        LoadNow(index);
    }

    internal void LoadNow(int buildIndex)
    {
        var (name, build) = registry[buildIndex];
        engine.DestroySceneObjects();
        if (ActiveScene != null) ActiveScene.isLoaded = false;
        var scene = new Scene(buildIndex, name);
        ActiveScene = scene;
        using (engine.BeginConstruction()) build(scene);
        scene.isLoaded = true;
        sceneLoaded?.Invoke(scene);
    }
}

/// <summary>Static view of the scene loader, as game code calls it.</summary>
public static class SceneManager
{
    public static void LoadScene(int buildIndex) => GameEngine.Require().scenes.LoadScene(buildIndex);
    public static Scene GetActiveScene() => GameEngine.Require().scenes.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");
    public static int sceneCountInBuildSettings => GameEngine.Require().scenes.sceneCountInBuildSettings;
}
