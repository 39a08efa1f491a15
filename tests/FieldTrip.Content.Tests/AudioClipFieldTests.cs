/*
 * Checks how long a sound file is said to play and how that length reaches an AudioSource through
 * a scene file. The first tests hand AudioLength a fixture's path or bytes built by Wav, and
 * compare seconds or expect null. The later ones go through Load, which writes a one-object scene
 * and its sound files to a folder, then starts a host on it. From there a test reads either the
 * finished component or the messages logged while loading.
 */
using FieldTrip.Content.Registry;
using FieldTrip.Content.Tests.Support;
using FieldTrip.Content.Values;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Media;

namespace FieldTrip.Content.Tests;

public class AudioClipFieldTests
{
    /// <summary>A PCM WAV of <paramref name="frames"/> silent frames; <paramref name="claimedBytes"/> overrides the data size written.</summary>
    public static byte[] Wav(int rate, int channels, int frames, uint? claimedBytes = null)
    {
        // Samples are 16 bits wide, so a frame takes two bytes per channel: 4000 mono frames make
        // 8000 bytes.
        var dataBytes = frames * channels * 2;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        // A chunk before "fmt " that readers must step over (odd size, so padded).
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[4]);
        // The fmt chunk holds 16 bytes: format 1 for PCM, channels, rate, then byte rate, bytes
        // per frame and bits per sample. The byte rate is what turns a data size into seconds.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        // Only the size field takes the claimed value; the bytes that follow are still dataBytes
        // long, so a reader has to notice that the two disagree.
        w.Write("data"u8); w.Write(claimedBytes ?? (uint)dataBytes); w.Write(new byte[dataBytes]);
        w.Flush();
        return ms.ToArray();
    }

    private static string Sound(string name) => Path.Combine(TestContent.Fixture("Sounds"), name);

    public static TheoryData<string, double, double> Lengths => new()
    {
        // An MP3 also holds its encoder's delay and padding, a few 26 ms frames at 22.05 kHz, which decoders play.
        { "tone.ogg", 0.75, 0.001 },
        { "tone.mp3", 1.5, 0.1 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void The_length_of_a_compressed_sound_is_read_from_its_file(string file, double seconds, double tolerance) =>
        Assert.InRange(AudioLength.Seconds(Sound(file))!.Value, seconds - tolerance, seconds + tolerance);

    /// <summary>
    /// Worked through, 96000 stereo frames make 384000 bytes, and 48000 x 2 x 2 is 192000 bytes a
    /// second, which gives 2.0. In the last case the claimed size is far beyond the 8000 bytes
    /// present, and the answer must still be 0.5.
    /// </summary>
    [Theory]
    [InlineData(8000, 1, 4000, null, 0.5)]
    [InlineData(48000, 2, 96000, null, 2.0)]
    [InlineData(8000, 1, 4000, 0xFFFFFFFFu, 0.5)] // written to a pipe: the size was never filled in
    public void The_length_of_a_wav_is_its_data_over_its_byte_rate(int rate, int channels, int frames, uint? claimed, double seconds) =>
        Assert.Equal(seconds, AudioLength.Seconds(Wav(rate, channels, frames, claimed))!.Value, 6);

    /// <summary>
    /// The second text stops at the name of its data chunk, before any size, and the third ends
    /// right after OpusHead. A correct opening signature is therefore not enough to get a length.
    /// </summary>
    [Theory]
    [InlineData("not a sound at all")]
    [InlineData("RIFF\0\0\0\0WAVEdata")]
    [InlineData("OggS\0\u0002\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\u0001\u001eOpusHead")]
    public void Damaged_or_foreign_files_have_no_length(string text) =>
        Assert.Null(AudioLength.Seconds(System.Text.Encoding.Latin1.GetBytes(text)));

    /// <summary>
    /// The list handed out keeps filling as the host logs, and takes messages of any type, not
    /// errors alone. The caller must dispose the host.
    /// </summary>
    private static GameHost Load(string clipLine, out List<string> errors, params (string, byte[])[] files)
    {
        // With two dollar signs, the first of the three braces is literal and opens the YAML
        // mapping; the other two hold the inserted clip line.
        var scene = $$"""
            objects:
              - name: River
                components:
                  - AudioSource: {{{clipLine}}, PlayOnAwake: true, Loop: true, Volume: 0.3}
            """ + "\n";
        var root = TestContent.OneScene(scene);
        foreach (var (path, bytes) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, path))!);
            File.WriteAllBytes(Path.Combine(root, path), bytes);
        }
        // AudioSource lives in the engine's assembly, so that assembly is registered beside the
        // content one.
        var source = new ContentSceneSource(root, ComponentRegistry.FromAssemblies(typeof(ContentSceneSource).Assembly, typeof(AudioSource).Assembly));
        var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, root));
        var log = new List<string>();
        // Subscribed before the load, or the messages of a refused scene would be lost.
        host.Log.MessageReceived += e => log.Add(e.Message);
        errors = log;
        host.Scenes.LoadScene("Test");
        host.Step();
        return host;
    }

    [Fact]
    public void A_sources_clip_is_written_as_a_sound_path_and_keeps_the_files_length()
    {
        // 12000 frames at 8000 a second give the 1.5 seconds expected below.
        using var host = Load("Clip: sounds/river.wav", out _, ("sounds/river.wav", Wav(8000, 1, 12000)));
        var source = host.Find("River")!.GetComponent<AudioSource>()!;

        Assert.Equal(new AudioClip("river", 1.5, "sounds/river.wav"), source.Clip);
        Assert.True(source is { IsPlaying: true, Loop: true, Volume: 0.3f });
    }

    [Theory]
    [InlineData("Clip: sounds/river.txt", "is not a audio file")]
    [InlineData("Clip: sounds/gone.ogg", "missing asset 'sounds/gone.ogg'")]
    [InlineData("Clip: sounds/broken.ogg", "cannot read the length of the sound 'sounds/broken.ogg'")]
    public void A_clip_that_could_never_play_is_refused_naming_the_file(string line, string message)
    {
        // Both files are written in each case, so only gone.ogg is absent from disk; the other two
        // exist and must be refused for their kind or their content.
        using var host = Load(line, out var log, ("sounds/river.txt", [1]), ("sounds/broken.ogg", "OggS garbage"u8.ToArray()));

        Assert.Contains(log, m => m.Contains(message, StringComparison.Ordinal));
        // The bad clip costs the whole object, not just its sound.
        Assert.Null(host.Find("River"));
    }
}
