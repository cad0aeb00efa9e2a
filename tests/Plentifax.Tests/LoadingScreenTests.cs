/*
 * Follows the loading screen from its first frames until it has faded away over the factory. The
 * test itself decides when the kit reports ready, so it can see the bar part filled, then full and
 * waiting, and then replaced by the cover in the next scene.
 */
using Plentifax.Engine;

namespace Plentifax.Tests;

public class LoadingScreenTests
{
    [Fact]
    public void The_bar_and_its_percentage_follow_the_loading_and_the_screen_goes_with_the_scene()
    {
        // The negative delay keeps the kit from reporting by itself; loading goes on only after
        // CompleteInitialization is called below.
        using var game = new TestGame(kitDelay: -1f);
        game.host.Load(SceneIndex.Loading);
        Assert.Equal("Plentifax", game.host.Find("LoadingCanvas/Title").GetComponent<Text>()!.text);
        Assert.Equal(LoadingSceneUi.Tagline, game.host.Find("LoadingCanvas/Tagline").GetComponent<Text>()!.text);

        var fill = game.host.Find("LoadingBar/Fill").GetComponent<Image>()!;
        var percent = game.host.Find("LoadingCanvas/Percent").GetComponent<Text>()!;
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            game.host.Frame();
            Assert.Equal(game.Loading.fakeLoadingFillAmount, fill.fillAmount);
            Assert.Equal($"{Mathf.RoundToInt(fill.fillAmount * 100f)}%", percent.text);
            seen.Add(fill.fillAmount);
        }
        // Thirty frames are about half a second, so the bar must have grown but not be full yet.
        Assert.True(seen[0] < seen[^1] && seen[^1] < 1f, "the bar fills over its second");

        // The kit reports late: the bar waits full, then the factory replaces the whole screen.
        game.host.RunFor(1.0);
        Assert.Equal((1f, "100%"), (fill.fillAmount, percent.text));
        game.kit.CompleteInitialization();
        game.host.RunUntil(() => game.ActiveScene.buildIndex != SceneIndex.Loading, 120);
        game.host.Frame();
        // The cover in the factory scene is a separate object with its own name, so finding the
        // old canvas here would mean that the loading scene was not removed.
        Assert.Null(GameObject.Find("LoadingCanvas"));
        // The factory opens under the same picture, bar full, and fades it away.
        var cover = Assert.Single(GameObject.FindObjectsOfType<LoadingScreenView>(true));
        Assert.Equal("LoadingCover", cover.gameObject.name);
        Assert.Equal("100%", cover.percent.text);
        game.host.RunFor(0.3);
        Assert.Equal(0f, UIController.instance.loadingGroup.alpha);
    }
}
