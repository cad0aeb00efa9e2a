using Plentifax.Engine;

namespace Plentifax.Desktop;

/// <summary>The scenes of the build, by index, shared by the window and the headless runs.</summary>
public static class GameScenes
{
    public static void Register(SceneLoader scenes)
    {
        // The stage stands in at the start until the game brings its own loading scene.
        if (!scenes.Has(0)) DemoScene.Register(scenes, 0);
    }
}
