using System.Text.Json;
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Ui;

/// <summary>The accessibility switches of the shipped settings popup: in force at once, and kept in the data folder's settings.</summary>
public class AccessibilityOptionsTests
{
    private static SettingsPopup Settings => UIController.Instance!.SettingsPopup!;

    private static float ShakeAfterAHighShake(GameSceneHost host)
    {
        CameraController.Instance!.ShakeCamera(CameraShakeStyle.High);
        var largest = 0f;
        for (var f = 0; f < 20; f++)
        {
            host.Host.Step();
            largest = MathF.Max(largest, CameraController.Instance.Shaker!.Offset.Length());
        }
        return largest;
    }

    [Fact]
    public void Reduced_motion_switched_on_by_keys_stops_every_shake_at_once_and_is_kept_beside_the_other_settings()
    {
        var dataDir = Directory.CreateTempSubdirectory("poptroop-test-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dataDir, GameSettings.FileName), """{ "Analytics": false }""");
            SaveFiles.WriteGlobal(dataDir, g => g.LevelsFinished = SaveFiles.ReturningPlayerLevelsFinished);
            using (var host = new GameSceneHost(dataDir).RunUntilStarted())
            {
                Assert.True(ShakeAfterAHighShake(host) > 0.01f, "the camera shakes with the switch off");
                Settings.Show(true);
                host.Host.StepSeconds(0.5f);
                CameraController.Instance!.ShakeCamera(CameraShakeStyle.High);
                host.Host.PressKey(Key.Down);
                host.Host.Step();
                while (EventSystem.Current.CurrentSelectedGameObject != Settings._reducedMotionToggle!.GameObject)
                {
                    host.Host.PressKey(Key.Down);
                    host.Host.Step();
                }
                host.Host.PressKey(Key.Enter);
                host.Host.Step();
                Assert.True(Settings._reducedMotionToggle.IsOn);
                Assert.True(GameBoot.Installation.ReducedMotion);
                host.Host.Step();
                Assert.Equal(0f, CameraController.Instance.Shaker!.Offset.Length(), 5);
                Assert.Equal(0f, ShakeAfterAHighShake(host), 5);

                using var file = JsonDocument.Parse(File.ReadAllText(host.PathOf(GameSettings.FileName)));
                Assert.True(file.RootElement.GetProperty("ReducedMotion").GetBoolean());
                Assert.False(file.RootElement.GetProperty("Analytics").GetBoolean(), "the file's other settings stay");
            }

            using (var again = new GameSceneHost(dataDir).RunUntilStarted())
            {
                Assert.True(GameBoot.Installation.ReducedMotion);
                Settings.Show(true);
                again.Host.Step(2);
                Assert.True(Settings._reducedMotionToggle!.IsOn);
                Settings._reducedMotionToggle.IsOn = false;
                Assert.False(GameBoot.Installation.ReducedMotion);
                Assert.True(ShakeAfterAHighShake(again) > 0.01f, "switched off, the camera shakes again");
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
