using PopTroop.Engine;
using PopTroop.Game.Content;
using PopTroop.Game.Ui.Layout;

namespace PopTroop.Game;

/// <summary>
/// Replaces the screens of a running game with those of newer layouts: the old canvas goes, the new one is
/// built into the main scene as its load would build it, and the services that drive screens are filled again
/// and tell the new screens what the old ones showed. The game's own state stays as it is.
/// </summary>
internal static class ScreensRebuild
{
    public static void Rebuild(ContentDatabase content)
    {
        if (SceneManager.GetSceneByName(GameBoot.MainScene) is not { } scene) return;
        foreach (var old in scene.Roots.Where(r => r.Name == UiLayoutBuilder.CanvasName).ToList())
        {
            // hidden at once, so it neither draws nor takes a tap in the frame it has left
            old.SetActive(false);
            EngineObject.Destroy(old);
        }
        // built once the old screens are gone, so their services see no twin of a screen singleton
        Runtime.AtEndOfFrame(() =>
        {
            var services = new Component?[] { LoadingScreenController.Instance, MessagesController.Instance, UIController.Instance };
            Engine.UI.Canvas? canvas = null;
            SceneManager.BuildInto(scene, () => canvas = GameBoot.BuildScreens(content, [.. services.OfType<Component>()]));
            foreach (var tutorial in canvas!.GetComponentsInChildren<TutorialHandler>(includeInactive: true)) tutorial.OnScreensRebuilt();
            LoadingScreenController.Instance?.OnScreensRebuilt();
            MessagesController.Instance?.OnScreensRebuilt();
            UIController.Instance?.OnScreensRebuilt();
        });
    }
}
