using ReamRunner.Engine.Audio;

namespace ReamRunner.Content.Audio;

/// <summary>
/// The game's clips, synthesised once per process and registered as assets under the names the
/// sound table uses.
/// </summary>
public static class GameAudio
{
    public const string LevelCompleteClip = "sfx_level_complete";
    public const string LevelFailedClip = "sfx_level_failed";
    public const string ButtonClickClip = "sfx_button_click";
    public const string MusicClip = "music_default";

    // Normalised peaks: the mix leaves the per-entry volumes of the sound table to do the balancing.
    private const float EffectPeak = 0.8f;
    private const float MusicPeak = 0.6f;

    private const int MusicBpm = 120;
    private const int MusicBars = 4;
    private const int BeatsPerBar = 4;

    private static readonly Lazy<IReadOnlyList<AudioClip>> s_clips = new(Build);

    public static IReadOnlyList<AudioClip> Clips => s_clips.Value;

    /// <summary>Registers every clip with <see cref="Resources"/>; cheap after the first call.</summary>
    public static void Register()
    {
        foreach (var clip in Clips) Resources.RegisterAsset(clip.Name, clip);
    }

    private static IReadOnlyList<AudioClip> Build() =>
        [LevelComplete(), LevelFailed(), ButtonClick(), Music()];

    /// <summary>A sheet's swish, then a rising pluck arpeggio on a major chord.</summary>
    private static AudioClip LevelComplete()
    {
        uint seed = 0x5EED0001;
        var buffer = new SampleBuffer(1.3f);
        Voices.Noise(buffer, 0f, 0.22f, 0.35f, lowHz: 1800f, highHz: 6500f, attack: 0.05f, ref seed);
        int[] notes = [72, 76, 79, 84]; // C5 E5 G5 C6
        for (int i = 0; i < notes.Length; i++)
        {
            float start = 0.08f + i * 0.09f;
            float length = i == notes.Length - 1 ? 1.1f : 0.6f;
            Voices.Pluck(buffer, start, Voices.MidiToHz(notes[i]), length, 0.55f, brightness: 0.55f, ref seed);
            Voices.Tone(buffer, start, Voices.MidiToHz(notes[i] + 12), Voices.MidiToHz(notes[i] + 12), length * 0.6f, 0.06f);
        }
        return buffer.ToClip(LevelCompleteClip, EffectPeak);
    }

    /// <summary>Three soft notes stepping down, the last one sagging a little and fading out.</summary>
    private static AudioClip LevelFailed()
    {
        var buffer = new SampleBuffer(1.5f);
        int[] notes = [67, 63, 60]; // G4 Eb4 C4
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Voices.MidiToHz(notes[i]);
            bool last = i == notes.Length - 1;
            Voices.Tone(buffer, i * 0.28f, hz, last ? hz * 0.94f : hz, last ? 1.0f : 0.42f, 0.5f,
                attack: 0.03f, vibratoHz: 5f, second: 0.18f, third: 0.05f);
        }
        return buffer.ToClip(LevelFailedClip, EffectPeak);
    }

    /// <summary>A short tick of high noise with a small wooden knock under it.</summary>
    private static AudioClip ButtonClick()
    {
        uint seed = 0x5EED0003;
        var buffer = new SampleBuffer(0.07f);
        Voices.Noise(buffer, 0f, 0.025f, 0.6f, lowHz: 2500f, highHz: 9000f, attack: 0.001f, ref seed);
        Voices.Tone(buffer, 0f, 1400f, 900f, 0.06f, 0.45f, attack: 0.001f, second: 0.1f, third: 0f);
        return buffer.ToClip(ButtonClickClip, EffectPeak);
    }

    /// <summary>
    /// Four bars at 120 beats a minute over C, Am, F, G: a plucked melody in eighths, a round bass,
    /// a quiet held chord and a soft tick on the off-beats. Tails wrap, so the loop is seamless.
    /// </summary>
    private static AudioClip Music()
    {
        uint seed = 0x5EED0004;
        float beat = 60f / MusicBpm;
        var buffer = new SampleBuffer(MusicBars * BeatsPerBar * beat, loop: true);

        int[][] chords = [[48, 52, 55], [45, 48, 52], [41, 45, 48], [43, 47, 50]]; // C Am F G
        // Eighth notes per bar, 0 = rest.
        int[][] melody =
        [
            [76, 0, 79, 76, 72, 0, 74, 76],
            [76, 72, 69, 0, 72, 76, 74, 0],
            [72, 0, 77, 81, 79, 77, 76, 0],
            [74, 0, 79, 0, 74, 71, 74, 79],
        ];

        for (int bar = 0; bar < MusicBars; bar++)
        {
            float barStart = bar * BeatsPerBar * beat;
            var chord = chords[bar];

            foreach (int note in chord)
                Voices.Tone(buffer, barStart, Voices.MidiToHz(note + 12), Voices.MidiToHz(note + 12), BeatsPerBar * beat * 1.1f, 0.05f,
                    attack: 0.35f, vibratoHz: 4f, second: 0.1f, third: 0f);

            Voices.Tone(buffer, barStart, Voices.MidiToHz(chord[0]), Voices.MidiToHz(chord[0]), beat * 1.6f, 0.32f, attack: 0.01f);
            Voices.Tone(buffer, barStart + 2f * beat, Voices.MidiToHz(chord[2] - 12), Voices.MidiToHz(chord[2] - 12), beat * 1.6f, 0.26f, attack: 0.01f);

            for (int step = 0; step < 8; step++)
            {
                float at = barStart + step * beat * 0.5f;
                if (step % 2 == 1) Voices.Noise(buffer, at, 0.04f, 0.05f, lowHz: 5000f, highHz: 10000f, attack: 0.001f, ref seed);
                int note = melody[bar][step];
                if (note == 0) continue;
                Voices.Pluck(buffer, at, Voices.MidiToHz(note), beat * 1.2f, 0.34f, brightness: 0.45f, ref seed);
            }
        }
        return buffer.ToClip(MusicClip, MusicPeak);
    }
}
