/*
 * Follows the scene changes between menu and tutorial, in both directions. The first test starts
 * inside the tutorial through TutorialFixture; the others start from the menu and register the
 * tutorial scene before it runs, so that the menu's button has something to load. After each
 * change the host steps four frames before the loaded scenes are examined.
 */
using Project.Managers;
using Project.Scenes;
using Project.Utility;
using Tolvo.Client.Tests.menu;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.tutorial;

/// <summary>The way back to the main menu, from any step and from the completion page.</summary>
public class TutorialExitTests
{
    [Theory]
    [InlineData(-1, "LeaveButton")]
    [InlineData(5, "LeaveButton")]
    [InlineData(22, "BackToMenu")]
    public void Leaving_loads_the_menu_once_and_then_unloads_the_tutorial(int step, string button)
    {
        var tutorial = new TutorialFixture();
        if (step >= 0)
        {
            tutorial.PlayTo(step);
        }

        tutorial.Press(button);
        // A second press while leaving must not load another menu, which Assert.Single below would
        // catch.
        tutorial.Press(button);
        tutorial.Host.StepFrames(4);

        var loaded = tutorial.Host.Enter().Game.Scenes.Loaded;
        Assert.Single(loaded, scene => scene.name == SceneList.MAIN_MENU);
        Assert.DoesNotContain(loaded, scene => scene.name == SceneList.TUTORIAL);
        Assert.Equal(0, tutorial.Host.Log.Count("Failed to unload level"));
    }

    [Fact]
    public void The_menus_tutorial_button_opens_the_tutorial_and_its_way_out_brings_the_menu_back()
    {
        var menu = new MenuFixture(before: game => TutorialScene.Register(game.Scenes));
        menu.Tap("TutorialButton");
        menu.Host.StepFrames(4);
        Assert.Empty(menu.ToastTexts());
        Assert.True(menu.IsShown("TutorialManager"));
        // The lookup gives null for a scene that is not loaded, so the menu must be gone and not
        // merely hidden.
        Assert.Null(SceneManager.GetSceneByName(SceneList.MAIN_MENU));
        Assert.Equal(SceneList.TUTORIAL, SceneManager.GetActiveScene()!.name);

        menu.Tap("LeaveButton");
        menu.Host.StepFrames(4);
        Assert.False(menu.IsShown("TutorialManager"));
        Assert.True(menu.IsShown("MenuManager"));
        Assert.NotNull(SceneManager.GetSceneByName(SceneList.MAIN_MENU));
    }

    [Fact]
    public void Every_visit_starts_again_at_the_deal()
    {
        var menu = new MenuFixture(before: game => TutorialScene.Register(game.Scenes));
        menu.Tap("TutorialButton");
        menu.Host.StepFrames(4);
        menu.Tap("StartButton");
        menu.Host.RunFor(4);
        // Leaving after the ready tap means that the first visit has cards and progress which
        // could leak into the second.
        menu.Tap("ReadyToPlay");
        menu.Tap("LeaveButton");
        menu.Host.StepFrames(4);

        menu.Tap("TutorialButton");
        menu.Host.StepFrames(4);
        menu.Host.Enter();
        var tutorial = Component.FindObjectOfType<Tutorial.TutorialManager>()!;
        Assert.Equal((0, 0), (tutorial.tutorialState, tutorial.startButtonCase));
        Assert.Empty(tutorial.playerZones);
        Assert.True(menu.IsShown("StartButton"));
        // The search goes by tag, so a card left over from the first visit would show up here.
        Assert.Empty(GameObject.FindGameObjectsWithTag(TolvoManager.OWN_CARD));
    }
}
