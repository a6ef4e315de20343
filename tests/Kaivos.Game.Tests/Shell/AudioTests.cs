/*
 * Checks what the game sends to the audio output: one-shot sounds, looping music voices and the
 * master volume. The tests act through AudioManager or by placing the miner at a depth, let time
 * pass, and read what the harness's output has recorded. Music follows the miner's depth, so these
 * tests wait out the fades before they compare volumes. The stored music and sound switches are
 * tested both as read at start-up and as applied again later.
 */
using System.Numerics;
using Kaivos.Engine.Audio;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Shell;

public class AudioTests
{
    /// <summary>
    /// The position is frozen first so that the miner does not fall away from the chosen depth
    /// while seconds pass. Depth is negative y.
    /// </summary>
    private static void Place(GameManager game, float x, float y)
    {
        game.playerRb!.FreezePosition = true;
        game.playerRb.Position = new Vector2(x, y);
    }

    /// <summary>The music voices the output holds now, by clip name, with their volumes.</summary>
    private static Dictionary<string, float> MusicVoices(GameHarness h) =>
        h.Audio.Voices.Values.Where(v => v.Loop && h.Services.Content.Music.ContainsKey(v.Clip.Name))
            .ToDictionary(v => v.Clip.Name, v => v.Volume);

    /// <summary>
    /// The pitch is 0.85 plus 0.1 for each earlier hit: a count of 3 gives 0.85 + 0.3 = 1.15.
    /// </summary>
    [Theory]
    [InlineData(0, 0.85f)]
    [InlineData(1, 0.95f)]
    [InlineData(3, 1.15f)] // the fourth hit on one block
    [InlineData(5, 1.35f)]
    public void Each_hit_on_the_same_block_plays_the_pick_a_tenth_higher(int hitCount, float pitch)
    {
        using var h = new GameHarness();
        var audio = AudioManager.instance;
        // Sounds already played during start-up are dropped, so the single recorded entry must
        // come from the call below.
        h.Audio.OneShots.Clear();

        audio.MiningSound(hitCount);

        var (clip, volume, played) = Assert.Single(h.Audio.OneShots);
        Assert.Same(audio.miningSound, clip);
        Assert.Equal(0.5f, volume, 3);
        Assert.Equal(pitch, played, 3);
    }

    [Fact]
    public void A_world_sound_fades_with_distance_from_the_miner_and_is_silent_outside_a_run()
    {
        // The menu harness is disposed before the run is built, because both publish their
        // managers through the same static instances.
        using (var menu = new GameHarness())
        {
            Assert.Equal(0f, AudioManager.instance.GetVolumeDistanceModifier(GameManager.instance.GetPlayerRawPos()));
        }

        using var h = GameHarness.InRun();
        var game = GameManager.instance;
        Place(game, 0f, -3f);
        h.Frame();
        var audio = AudioManager.instance;
        var miner = game.GetPlayerRawPos();
        Assert.Equal(1f, audio.GetVolumeDistanceModifier(miner), 3);
        // The offset (3, 4) is 5 units away and gives half volume. The values fit 1 - distance /
        // 10, and at 12 units the result stays at 0 instead of going negative.
        Assert.Equal(0.5f, audio.GetVolumeDistanceModifier(miner + new Vector2(3f, 4f)), 3);
        Assert.Equal(0f, audio.GetVolumeDistanceModifier(miner + new Vector2(0f, 10f)), 3);
        Assert.Equal(0f, audio.GetVolumeDistanceModifier(miner + new Vector2(12f, 0f)));
    }

    [Fact]
    public void The_music_turns_underground_within_a_second_of_passing_depth_50_and_takes_each_familys_theme()
    {
        using var h = GameHarness.InRun();
        var game = GameManager.instance;
        var audio = AudioManager.instance;
        Place(game, 0f, -49f);
        // Three seconds just above the border show that the surface theme stays, alone and at full
        // volume.
        h.Seconds(3f);
        Assert.Equal(0, audio.musicState);
        Assert.Equal(["surface"], MusicVoices(h).Keys);
        Assert.Equal(1f, MusicVoices(h)["surface"], 3);

        Place(game, 0f, -51f);
        h.Seconds(1f);
        Assert.Equal(1, audio.musicState);
        // The surface theme may still be fading out at this point, so the test asks only that the
        // underground theme is among the voices.
        Assert.Contains("underground", MusicVoices(h).Keys);

        // The fade ends with only the underground theme left.
        h.Seconds(AudioManager.MusicFadeSeconds);
        Assert.Equal(["underground"], MusicVoices(h).Keys);
        Assert.Equal(1f, MusicVoices(h)["underground"], 3);

        // The next band is the same family: the same theme plays on.
        var voice = h.Audio.Voices.Single(v => v.Value.Clip.Name == "underground").Key;
        Place(game, 0f, -161f);
        h.Seconds(2f);
        Assert.True(h.Audio.Voices.ContainsKey(voice), "the theme restarted inside its own family");

        // The glacier has its own: the cave theme fades out, then the glacier's comes in.
        Place(game, 0f, -311f);
        // Allows a second for the change of depth to be noticed, one full fade out, one full fade
        // in and a little to spare.
        h.Seconds(1f + 2 * AudioManager.MusicFadeSeconds + 0.1f);
        Assert.Equal(["glacier"], MusicVoices(h).Keys);
        Assert.Equal(1f, MusicVoices(h)["glacier"], 3);
    }

    [Fact]
    public void A_cave_theme_still_rendering_when_the_miner_goes_down_fades_in_as_soon_as_it_is_there()
    {
        using var h = GameHarness.InRun();
        var game = GameManager.instance;
        var audio = AudioManager.instance;
        Place(game, 0f, -49f);
        h.Seconds(2f);
        // A busy machine: the cave theme has not finished rendering when the miner passes depth 50.
        var level = Kaivos.Game.World.NodeManager.instance.GetBiomeLevelWithDepth(51f);
        var theme = audio.biomeMusic[level];
        // An empty slot stands for a theme that is not rendered yet. The clip is kept aside to be
        // put back later.
        audio.biomeMusic[level] = null;
        Place(game, 0f, -51f);
        // Long enough for the surface theme to fade out completely, so what follows starts from
        // silence.
        h.Seconds(1f + 2 * AudioManager.MusicFadeSeconds);
        Assert.Empty(MusicVoices(h));

        // It comes in from silence over one fade, not after first fading out a theme that was never heard.
        audio.biomeMusic[level] = theme;
        // Only one fade fits into this wait. If a silent theme were faded out first, the new one
        // would not have reached full volume.
        h.Seconds(AudioManager.MusicFadeSeconds + 0.1f);
        Assert.Equal(["underground"], MusicVoices(h).Keys);
        Assert.Equal(1f, MusicVoices(h)["underground"], 3);
    }

    [Fact]
    public void A_fresh_install_stores_music_and_sound_on_and_plays_the_surface_theme()
    {
        using var h = new GameHarness();
        // Nothing was stored beforehand, so the 1 in each setting must have been written during
        // start-up.
        Assert.Equal(1, h.Services.LocalSettings.GetInt(AudioManager.MusicOnKey));
        Assert.Equal(1, h.Services.LocalSettings.GetInt(AudioManager.AudioOnKey));
        Assert.Equal(1f, h.Audio.MasterVolume);
        h.Seconds(AudioManager.MusicFadeSeconds);
        Assert.Equal(1f, MusicVoices(h)["surface"], 3);
    }

    /// <summary>
    /// Only 1 means on. The value 2 and the negative one are there to show that the test is not
    /// simply for zero or non-zero.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_music_switch_other_than_1_silences_both_themes_and_a_sound_switch_other_than_1_everything(int stored)
    {
        // The switches are stored before the scene is built, so start-up already finds them off.
        using var h = new GameHarness(beforeBuild: b =>
        {
            b.Services.LocalSettings.SetInt(AudioManager.MusicOnKey, stored);
            b.Services.LocalSettings.SetInt(AudioManager.AudioOnKey, stored);
        });
        var audio = AudioManager.instance;
        h.Seconds(2f);
        Assert.Empty(MusicVoices(h));
        Assert.False(audio.musicSourceSurface.SceneObject.ActiveSelf);
        Assert.False(audio.musicSourceUnderground.SceneObject.ActiveSelf);
        Assert.Equal(0f, h.Audio.MasterVolume);
        // The odd value must stay as stored and not be replaced by 0 or 1.
        Assert.Equal(stored, h.Services.LocalSettings.GetInt(AudioManager.MusicOnKey));

        // Switched on again, the music comes back where the miner is.
        h.Services.LocalSettings.SetInt(AudioManager.MusicOnKey, 1);
        h.Services.LocalSettings.SetInt(AudioManager.AudioOnKey, 1);
        // The handlers are called after the settings are written, so that they apply the new
        // values to the sources and the master volume.
        audio.HandleMusicOnOff();
        audio.HandleAudioOnOff();
        h.Frame();
        Assert.Contains("surface", MusicVoices(h).Keys);
        Assert.Equal(1f, h.Audio.MasterVolume);
    }

    [Fact]
    public void Every_clip_of_the_sound_table_is_wired_and_the_car_plays_one_of_its_own()
    {
        using var h = new GameHarness();
        var audio = AudioManager.instance;
        // Reflection collects the public clip fields and each item of the public clip lists, named
        // like "field[2]". A clip field added later is therefore checked without touching this
        // test.
        var clips = typeof(AudioManager).GetFields().Where(f => f.FieldType == typeof(SoundClip))
            .Select(f => (f.Name, Clip: (SoundClip?)f.GetValue(audio)))
            .Concat(typeof(AudioManager).GetFields().Where(f => f.FieldType == typeof(List<SoundClip?>))
                .SelectMany(f => ((List<SoundClip?>)f.GetValue(audio)!).Select((c, i) => (Name: $"{f.Name}[{i}]", Clip: c))));
        // The transition out is silent by choice of the sounds file.
        var unwired = clips.Where(c => c.Clip is null && c.Name != nameof(AudioManager.transitionOutSound)).Select(c => c.Name).ToList();
        Assert.True(unwired.Count == 0, "no clip: " + string.Join(", ", unwired));

        var car = new HashSet<SoundClip?>([audio.carSoundApplause, audio.carSoundDrums, .. audio.carSoundFarts, .. audio.carSoundHonks]);
        h.Audio.OneShots.Clear();
        // Twenty random picks make it very unlikely that only one clip is heard by chance, which
        // the last assertion depends on.
        for (var i = 0; i < 20; i++)
        {
            audio.RandomCarSound();
        }
        Assert.Equal(20, h.Audio.OneShots.Count);
        Assert.All(h.Audio.OneShots, s => Assert.Contains(s.Clip, car));
        Assert.All(h.Audio.OneShots, s => Assert.Equal(0.35f, s.Volume, 3));
        Assert.True(h.Audio.OneShots.Select(s => s.Clip).Distinct().Count() > 1, "the car always plays the same sound");
    }

    [Fact]
    public void Below_ground_the_caves_drip_and_rumble_now_and_then_and_never_at_the_surface()
    {
        using var h = GameHarness.InRun();
        var game = GameManager.instance;
        var audio = AudioManager.instance;
        var ambience = audio.caveAmbienceSounds.ToHashSet();
        Place(game, 0.5f, -2.5f);
        h.Audio.OneShots.Clear();
        // The same 32 seconds are used above and below ground, so the silence here is comparable
        // with the sounds counted further down.
        h.Seconds(32f);
        Assert.DoesNotContain(h.Audio.OneShots, s => ambience.Contains(s.Clip));

        Place(game, 0.5f, -20.5f);
        // Cleared again so that only what is played at depth 20.5 is counted.
        h.Audio.OneShots.Clear();
        h.Seconds(32f);
        var heard = h.Audio.OneShots.Where(s => ambience.Contains(s.Clip)).ToList();
        // The timing is random, so a range is accepted: 2 to 16 sounds in 32 seconds means one
        // every 2 to 16 seconds on average.
        Assert.InRange(heard.Count, 2, 16);
        Assert.All(heard, s => Assert.Equal(0.5f, s.Volume, 3));
    }
}
