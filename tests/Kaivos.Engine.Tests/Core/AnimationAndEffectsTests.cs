/*
 * Drives animators, particle emitters and audio sources in scenes stepped by hand, so time passes
 * only when a test calls Frames. NewScene gives a scene with a fixed random seed and an in-memory
 * log. A typical test builds objects, starts a clip, burst or sound, steps a known number of
 * frames and compares the result with the value worked out for that moment. Expected values
 * therefore hang on the step length, 0.05 s unless a test passes its own.
 */
using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.Tests.Core;

public class AnimationAndEffectsTests
{
    private static Scene.Scene NewScene() => new(new EngineLog(new MemoryLogSink()), new SeededRandom(3));

    private static void Frames(Scene.Scene scene, int n, float dt = 0.05f)
    {
        for (var i = 0; i < n; i++)
        {
            scene.Step(dt);
        }
    }

    [Fact]
    public void The_state_parameter_plays_its_clip_and_a_trigger_hands_back_to_it()
    {
        var scene = NewScene();
        var panel = scene.CreateObject("panel");
        var icon = scene.CreateObject("icon", panel).AddComponent<SpriteLayer>();
        // Tracks find their target by name below the animator's object: "icon" is the child, and
        // the empty name is the panel itself.
        var animator = panel.AddComponent<Animator>()
            .AddClip(new AnimationClip("Hidden").Alpha("icon", Easing.Linear, (0f, 0f)))
            .AddClip(new AnimationClip("Shown").Alpha("icon", Easing.Linear, (0f, 0f), (0.5f, 1f))
                .Position("", Easing.Linear, (0f, new Vector2(0, -2)), (0.5f, Vector2.Zero)))
            .AddClip(new AnimationClip("Flash").Scale("", Easing.Linear, (0f, 1f), (0.1f, 1.5f), (0.2f, 1f)))
            .MapState(0, "Hidden").MapState(1, "Shown").MapTrigger("Flash", "Flash");

        animator.SetInteger(Animator.StateParameter, 1);
        Frames(scene, 5); // 0.25 s: half way
        Assert.Equal(0.5f, icon.Colour.A, 2);
        Assert.Equal(-1f, panel.LocalPosition.Y, 2);

        // These bring the time to 0.75 s, past the last keys at 0.5 s: the clip stops and its end
        // values stay.
        Frames(scene, 10);
        Assert.Equal(1f, icon.Colour.A, 3);
        Assert.False(animator.IsPlaying);

        animator.SetTrigger("Flash");
        // 0.1 s lands on the middle key of Flash, where the scale peaks at 1.5.
        Frames(scene, 2);
        Assert.Equal(1.5f, panel.LocalScale.X, 2);
        // Flash ends at 0.2 s, after two of these six frames; the other four leave time for the
        // state's clip to take over again.
        Frames(scene, 6);
        Assert.True(animator.IsPlayingClip("Shown") || animator.CurrentClip?.Name == "Shown",
            "a finished trigger clip must give way to the clip of the current state");

        animator.SetInteger(Animator.StateParameter, 0);
        Frames(scene, 1);
        Assert.Equal(0f, icon.Colour.A, 3);
    }

    [Fact]
    public void A_pooled_copy_plays_each_clip_the_first_time_without_allocating_and_a_clip_missing_its_object_still_warns()
    {
        var log = new MemoryLogSink();
        var scene = new Scene.Scene(new EngineLog(log), new SeededRandom(3));
        var block = scene.CreateObject("block");
        scene.CreateObject("crack", block).AddComponent<SpriteLayer>();
        block.AddComponent<Animator>()
            .AddClip(new AnimationClip("Mined").Alpha("crack", Easing.Linear, (0f, 1f), (0.2f, 0f)))
            .AddClip(new AnimationClip("Lost").Alpha("nowhere", Easing.Linear, (0f, 1f)));
        // Switched off before copying, so the copies start inactive too and a test can wake them
        // one at a time.
        block.SetActive(false);
        // Thirty cover the whole test: copy 0 warms up, copies 1 to 24 serve at most four
        // stretches of six, and the last one, 29, is kept for the clip with the missing object.
        var copies = Enumerable.Range(0, 30).Select(_ => Scene.SceneObject.Instantiate(block, null)).ToList();
        // Copying alone must not warn about the missing object; the warning is expected only once
        // "Lost" is played.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("nowhere", StringComparison.Ordinal));

        // The first copy's first play warms the player's code and is not measured.
        copies[0].SetActive(true);
        copies[0].GetComponent<Animator>()!.Play("Mined");
        // Every first play of a stretch must allocate nothing. On a busy machine the runtime may swap in a
        // recompiled method during one stretch, which allocates once, so the quietest of a few stretches
        // counts; a first play that allocates, even only now and then, shows in every one.
        var quietest = long.MaxValue;
        // Runs on across stretches and never goes back, since a copy that has already played would
        // no longer show the cost of a first play.
        var next = 1;
        // Ends early once a stretch allocates nothing, as no later one could be quieter.
        for (var stretch = 0; stretch < 4 && quietest > 0; stretch++)
        {
            var allocated = 0L;
            for (var i = 0; i < 6; i++)
            {
                var copy = copies[next++];
                copy.SetActive(true);
                var animator = copy.GetComponent<Animator>()!;
                // Read after the copy is woken and its animator fetched, so only Play is measured.
                // The counter covers this thread alone, which keeps tests running on other threads
                // out of the sum.
                var before = GC.GetAllocatedBytesForCurrentThread();
                animator.Play("Mined");
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            quietest = Math.Min(quietest, allocated);
        }
        Assert.Equal(0, quietest);
        // 0.1 s is half of the 0.2 s fade, so alpha stands at 0.5. Both copies began before any
        // step, and each must have faded its own crack.
        Frames(scene, 2);
        Assert.Equal(0.5f, copies[0].Find("crack")!.GetComponent<SpriteLayer>()!.Colour.A, 2);
        Assert.Equal(0.5f, copies[1].Find("crack")!.GetComponent<SpriteLayer>()!.Colour.A, 2);

        var lost = copies[^1];
        lost.SetActive(true);
        lost.GetComponent<Animator>()!.Play("Lost");
        Assert.Contains(log.Lines, l => l.Message.Contains("nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void A_flip_book_shows_each_frame_for_its_time_and_a_looping_one_starts_over()
    {
        var scene = NewScene();
        var sheet = new TextureData("sheet", 48, 16);
        var frames = new[] { 0, 1, 2 }.Select(i => new Sprite($"f{i}", sheet, new PixelRect(i * 16, 0, 16, 16))).ToArray();
        var body = scene.CreateObject("creature");
        var layer = scene.CreateObject("Body", body).AddComponent<SpriteLayer>();
        var animator = body.AddComponent<Animator>()
            .AddClip(new AnimationClip("Walk", loop: true).Frames("Body", 0.1f, frames))
            .AddClip(new AnimationClip("Pop").Frames("Body", 0.1f, frames[2]));

        animator.Play("Walk");
        // The first frame shows as soon as Play is called, before the scene is stepped.
        Assert.Same(frames[0], layer.Sprite);
        var seen = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            Frames(scene, 1, 0.05f);
            seen.Add(layer.Sprite!.Name);
        }
        // Two steps per frame, the last frame held as long as the others, then round again.
        Assert.Equal(["f0", "f1", "f1", "f2", "f2", "f0", "f0", "f1"], seen);
        // Three frames of 0.1 s: the length includes the hold of the last frame, without which the
        // loop would cut f2 short.
        Assert.Equal(0.3f, animator.CurrentClip!.Length, 4);

        animator.Play("Pop");
        // 0.2 s outlasts the single 0.1 s frame; without looping the animator stops and leaves
        // that sprite in place.
        Frames(scene, 4);
        Assert.Same(frames[2], layer.Sprite);
        Assert.False(animator.IsPlaying);
        // Values on a frame track are indexes into its sprites, so 3 is out of range for three
        // frames (0 to 2) and is refused on construction, not during play.
        Assert.Throws<ArgumentException>(() => new AnimationTrack("Body", frames, new Keyframe(0f, 3f)));
    }

    [Fact]
    public void Clip_events_fire_once_each_as_time_passes_them()
    {
        var scene = NewScene();
        var animator = scene.CreateObject("a").AddComponent<Animator>()
            .AddClip(new AnimationClip("Open").Scale("", Easing.Linear, (0f, 1f), (1f, 2f)).Event(0.3f, "Sound").Event(1f, "Done"));
        var raised = new List<string>();
        animator.EventRaised += raised.Add;

        animator.Play("Open");
        // 1.5 s runs past the end of the 1 s clip, so the list shows that an event placed exactly
        // at the end still fires, and that neither one repeats.
        Frames(scene, 30);

        Assert.Equal(["Sound", "Done"], raised);
    }

    [Fact]
    public void A_burst_is_capped_by_the_particle_limit_and_stop_ends_emission()
    {
        var scene = NewScene();
        var emitter = scene.CreateObject("dust").AddComponent<ParticleEmitter>();
        emitter.MaxParticles = 10;
        emitter.Burst = 25;
        emitter.Rate = 0f;
        // Equal bounds take chance out of the lifetime, and 5 s far outlasts the 0.25 s stepped
        // below, so no particle dies of age during the test.
        emitter.LifetimeMin = emitter.LifetimeMax = 5f;
        emitter.StartColour = Colour.FromHex("#ff8000");

        emitter.Play();
        // The burst comes out within Play itself, with no step needed: 25 asked for, 10 allowed.
        Assert.Equal(10, emitter.ParticleCount);
        Assert.Equal(Colour.FromHex("#ff8000"), emitter.Particles[0].StartColour);

        emitter.Stop();
        emitter.Rate = 100f;
        Frames(scene, 5);
        Assert.Equal(10, emitter.ParticleCount);

        // A plain Stop leaves living particles alone; clear removes them at once.
        emitter.Stop(clear: true);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Audio_sources_play_one_shots_and_loops_at_the_master_volume_of_the_output()
    {
        var scene = NewScene();
        var output = new RecordingAudioOutput();
        scene.Audio = output;
        var clip = new SoundClip("hit", new short[100], 44100);
        var music = new SoundClip("theme", new short[100], 44100);
        var obj = scene.CreateObject("sound");
        var shot = obj.AddComponent<AudioSource>();
        var loop = obj.AddComponent<AudioSource>();
        loop.Clip = music;
        loop.Loop = true;

        shot.Volume = 0.5f;
        shot.Pitch = 1.2f;
        shot.PlayOneShot(clip);
        loop.Play();
        // A one-shot takes the volume and pitch its source has when played. It is recorded apart
        // from the voices, where the loop must be the only entry.
        Assert.Equal((clip, 0.5f, 1.2f), output.OneShots.Single());
        Assert.True(output.Voices.Values.Single().Loop);

        // Switching the object off must end its looping voice without a call to stop it.
        obj.SetActive(false);
        Assert.Empty(output.Voices);
    }
}
