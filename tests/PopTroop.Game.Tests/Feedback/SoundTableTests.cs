/*
 * Loads the shipped sound recipes a second time, independently of the game, and compares them with
 * the clip table and pools the running AudioController holds. It then draws from the pools and
 * checks the recorded clips, so a recipe or pool that does not reach the controller is noticed.
 */
using PopTroop.Engine;
using PopTroop.Engine.Synthesis;
using PopTroop.Game.Content;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Feedback;

/// <summary>The audio controller's clip table and random pools come from the shipped sound recipes.</summary>
public class SoundTableTests
{
    [Fact]
    public void The_controller_knows_every_recipe_and_draws_cannon_and_melee_sounds_from_the_pools()
    {
        var bank = SoundBank.LoadFolder(Path.Combine(ContentDatabase.DefaultDirectory(), SoundTable.Folder));
        using var host = new GameSceneHost(prepare: SaveFiles.WriteReturningPlayer).RunUntilStarted();
        var audio = new RecordingAudioBackend();
        Audio.Install(audio);
        var sounds = GameSceneHost.Find<AudioController>();

        // The sequences are compared in order, so the controller's table must be sorted by ordinal
        // id.
        Assert.Equal(bank.Sounds.Keys.Order(StringComparer.Ordinal), sounds._sounds.Select(s => s.id));
        Assert.All(sounds._sounds, s => Assert.Equal(s.id, s.clip));
        Assert.Equal(bank.Pools[SoundTable.CannonShotPool], sounds._cannonSounds);
        Assert.Equal(bank.Pools[SoundTable.MeleePool], sounds._meleeSounds);
        host.Host.Step(30);
        host.Log.Clear();

        // All 20 shots fall in the same frame and all must be recorded, so cannon sounds are not
        // subject to the minimum gap.
        for (var i = 0; i < 20; i++) sounds.PlayRandomCannonSound();
        sounds.PlayRandomMeleeSound();

        Assert.Empty(host.Log.Lines);
        Assert.Equal(21, audio.Played.Count);
        Assert.All(audio.Played.Take(20), p => Assert.Contains(p.Clip, bank.Pools[SoundTable.CannonShotPool]));
        // The distinct clips of the 20 draws must make up the whole pool, which means a pool
        // larger than 20 clips could not pass.
        Assert.Equal(bank.Pools[SoundTable.CannonShotPool].Order(), audio.Played.Take(20).Select(p => p.Clip).Distinct().Order());
        Assert.Contains(audio.Played[20].Clip, bank.Pools[SoundTable.MeleePool]);
    }
}
