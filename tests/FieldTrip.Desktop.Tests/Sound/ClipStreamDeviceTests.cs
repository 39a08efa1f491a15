using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FieldTrip.Desktop.Media;
using Raylib_cs;

namespace FieldTrip.Desktop.Tests.Sound;

/// <summary>
/// Clips played on a real device (the null sink). A processor on the stream counts the frames the
/// device mixes that carry the tone, so what is checked is sound that reached the device, not the
/// stream's own bookkeeping.
/// </summary>
[Collection(SoundCollection.Name)]
public sealed unsafe class ClipStreamDeviceTests(NullSinkSound sound)
{
    private static long _loudFrames;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Listen(void* buffer, uint frames)
    {
        // Mixing format: interleaved stereo floats at the null sink's 48 kHz.
        var samples = new ReadOnlySpan<float>(buffer, (int)frames * 2);
        long loud = 0;
        for (var i = 0; i < samples.Length; i += 2)
            if (MathF.Abs(samples[i]) > 0.01f || MathF.Abs(samples[i + 1]) > 0.01f) loud++;
        Interlocked.Add(ref _loudFrames, loud);
    }

    private static double LoudSeconds => Interlocked.Read(ref _loudFrames) / 48000.0;

    private RaylibClipStream Open(string file)
    {
        var stream = RaylibClipStream.Open(sound.Device, file, out var error);
        Assert.True(stream is not null, error);
        Raylib.AttachAudioStreamProcessor(stream.Stream, &Listen);
        Interlocked.Exchange(ref _loudFrames, 0);
        return stream;
    }

    private static void Close(RaylibClipStream stream)
    {
        Raylib.DetachAudioStreamProcessor(stream.Stream, &Listen);
        stream.Dispose();
    }

    // The longest time between two top-ups: the frame a clip that does not loop may end early by.
    private static double _longestFrame;

    /// <summary>Tops the stream up as the frame loop would, until <paramref name="done"/> or a generous deadline.</summary>
    private static bool PumpUntil(IClipStream stream, Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            stream.Update();
            var now = clock.Elapsed.TotalSeconds;
            _longestFrame = Math.Max(_longestFrame, now - last);
            last = now;
            Thread.Sleep(10);
        }
        return done();
    }

    private static void PumpFor(IClipStream stream, double seconds) => PumpUntil(stream, () => false, seconds);

    [SoundTheory]
    [InlineData("wav")]
    [InlineData("ogg")]
    [InlineData("mp3")]
    public void A_clip_reaches_the_device_while_it_plays_and_nothing_after_it_stops(string extension)
    {
        var stream = Open(TestSounds.Tone(extension));
        try
        {
            stream.Play();
            Assert.True(PumpUntil(stream, () => LoudSeconds > 0.2), $"the device took {LoudSeconds:0.000} s of the tone");
            Assert.True(stream.SecondsHeard > 0.1, $"the stream counted {stream.SecondsHeard:0.000} s heard");

            stream.Stop();
            var heard = LoudSeconds;
            PumpFor(stream, 0.3);
            Assert.Equal(heard, LoudSeconds);
        }
        finally { Close(stream); }
    }

    [SoundTheory]
    [InlineData("wav")]
    [InlineData("ogg")]
    public void A_looping_clip_goes_on_past_its_length(string extension)
    {
        var stream = Open(TestSounds.Tone(extension));
        try
        {
            stream.Looping = true;
            stream.Play();
            Assert.True(PumpUntil(stream, () => LoudSeconds > 2.5 * TestSounds.ToneSeconds), $"only {LoudSeconds:0.000} s reached the device");
            Assert.True(stream.SecondsHeard > 2 * TestSounds.ToneSeconds, $"the stream counted {stream.SecondsHeard:0.000} s heard");
        }
        finally { Close(stream); }
    }

    [SoundTheory]
    [InlineData("wav")]
    [InlineData("ogg")]
    public void A_clip_that_does_not_loop_is_heard_once(string extension)
    {
        var stream = Open(TestSounds.Tone(extension));
        try
        {
            _longestFrame = 0;
            stream.Play();
            PumpUntil(stream, () => LoudSeconds >= 0.9 * TestSounds.ToneSeconds);
            PumpFor(stream, 0.5);
            // Its end is given up to one frame early (never more than the stream's lead), so a
            // frame loop slowed by a busy machine may take that much more off; never any repeat.
            var early = Math.Min(_longestFrame, RaylibClipStream.MaxLead);
            Assert.InRange(LoudSeconds, 0.9 * TestSounds.ToneSeconds - early, TestSounds.ToneSeconds + 0.02);
        }
        finally { Close(stream); }
    }

    [SoundTheory]
    [InlineData("missing.ogg", "no such file")]
    [InlineData("broken.ogg", "not a sound")]
    [InlineData("broken.wav", "not a sound")]
    [InlineData("broken.mp3", "not a sound")]
    public void A_file_that_cannot_be_played_gives_no_stream_and_says_why(string name, string reason)
    {
        var file = name.StartsWith("missing", StringComparison.Ordinal)
            ? Path.Combine(Path.GetTempPath(), "fieldtrip-test-media", name)
            : TestSounds.Broken(Path.GetExtension(name).TrimStart('.'));

        var stream = RaylibClipStream.Open(sound.Device, file, out var error);

        Assert.Null(stream);
        Assert.Contains(reason, error);
    }
}
