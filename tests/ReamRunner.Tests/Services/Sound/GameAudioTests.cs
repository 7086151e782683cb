/*
 * Checks the generated clips by their samples: the shipped sound table must point at them, and
 * their peak, length and edges must suit playback. Clips are looked up by name in GameAudio.Clips
 * with Single, so a missing or doubled name fails before any sample is read. The last test goes
 * below the clips to SampleBuffer, whose loop flag decides where samples past the end go.
 */
using ReamRunner.Content.Audio;
using ReamRunner.Content.Config;
using ReamRunner.Engine.Audio;

namespace ReamRunner.Tests.Services.Sound;

public class GameAudioTests
{
    [Fact]
    public void The_shipped_sound_table_resolves_a_generated_clip_for_the_music_and_every_sound()
    {
        Resources.Clear();
        // Has to follow the clear and precede both the config load and the lookup by name.
        ReamRunner.Content.GameContent.RegisterTemplates();

        var sounds = ContentLoader.Load().Sounds;

        Assert.Same(Resources.Load<AudioClip>(GameAudio.MusicClip), sounds.music.clip);
        Assert.All(sounds.soundClips, s => Assert.Contains(s.clip, GameAudio.Clips));
    }

    public static TheoryData<string, float, float> Lengths => new()
    {
        { GameAudio.ButtonClickClip, 0.02f, 0.1f },
        { GameAudio.LevelCompleteClip, 0.5f, 2f },
        { GameAudio.LevelFailedClip, 0.5f, 2f },
        { GameAudio.MusicClip, 6f, 20f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_clip_is_audible_unclipped_and_of_its_kind_of_length(string name, float minSeconds, float maxSeconds)
    {
        var clip = GameAudio.Clips.Single(c => c.Name == name);

        // Widened to int because Math.Abs on the short -32768 throws; as 32768 it simply falls
        // outside the range.
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, short.MaxValue / 4, short.MaxValue - 1);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
    }

    [Theory]
    [InlineData(GameAudio.ButtonClickClip)]
    [InlineData(GameAudio.LevelCompleteClip)]
    [InlineData(GameAudio.LevelFailedClip)]
    public void One_shots_start_and_end_in_silence_so_they_do_not_pop(string name)
    {
        var s = GameAudio.Clips.Single(c => c.Name == name).Samples;

        Assert.Equal(0, s[0]);
        Assert.Equal(0, s[^1]);
    }

    [Fact]
    public void The_music_steps_over_its_seam_no_harder_than_anywhere_inside()
    {
        var s = GameAudio.Clips.Single(c => c.Name == GameAudio.MusicClip).Samples;
        int largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));

        // The loop's seam is the step from the last sample back to the first.
        Assert.InRange(Math.Abs(s[0] - s[^1]), 0, largestStep);
    }

    [Theory]
    [InlineData(true, 1f, 0.25f)]
    [InlineData(false, 0f, 0f)]
    public void A_note_running_past_the_end_carries_on_at_the_start_of_a_loop_and_is_dropped_from_a_one_shot(bool loop, float first, float second)
    {
        var buffer = new SampleBuffer(0.01f, loop);

        // Starts on the last sample: 0.5 lands there, and 1 and 0.25 run past the end, to indexes
        // 0 and 1 in a loop.
        var note = buffer.At(buffer.Length - 1);
        note.Add(0.5f);
        note.Add(1f);
        note.Add(0.25f);

        var samples = buffer.ToClip("seam", peak: 1f).Samples;
        float scale = loop ? 1f : 2f; // a one-shot's loudest sample is the 0.5 it kept
        Assert.Equal(first * scale, samples[0] / (float)short.MaxValue, 3);
        Assert.Equal(second * scale, samples[1] / (float)short.MaxValue, 3);
    }
}
