/*
 * Checks that a failing audio device leaves the game running. The host gets a device whose
 * CreateVoice throws, two sources start to play and a frame runs. The test then looks at the
 * device's counters, the log and the state of the players.
 */
using Engine;
using Xunit;

namespace Tests.EngineTests;

/// <summary>A machine without a sound device: the first player finds none, and the game goes on muted.</summary>
public class NoSoundDeviceTests : FreshStateTest
{
    private sealed class NoDevice : IAudioDevice
    {
        /// <summary>
        /// Counts the attempts, to show whether the host asks again after the first failure.
        /// </summary>
        public int Tries;
        public bool Disposed;
        public string Name => "none";
        public IAudioVoice CreateVoice()
        {
            Tries++;
            throw new InvalidOperationException("no audio hardware");
        }
        public void Dispose() => Disposed = true;
    }

    private readonly string _temp = Path.Combine(Path.GetTempPath(), "nosound-" + Guid.NewGuid().ToString("N"));
    private readonly NoDevice _device = new();
    private readonly EngineHost _host;

    public NoSoundDeviceTests()
    {
        Directory.CreateDirectory(_temp);
        _host = new EngineHost(new HostOptions
        {
            PreferencesPath = Path.Combine(_temp, "prefs.json"),
            LayoutRoot = Path.Combine(_temp, "layouts"),
            Audio = _device,
        });
    }

    public override void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_temp, true); } catch { /* best effort */ }
        base.Dispose();
    }

    [Fact]
    public void Sounds_play_silently_after_one_warning_and_frames_go_on()
    {
        var warnings = new List<string>();
        void Seen(LogLevel level, string text)
        {
            if (level == LogLevel.Warning) warnings.Add(text);
        }
        // Log.Written is static, so the handler must be removed in the finally block, or it would
        // keep listening during other tests.
        Log.Written += Seen;
        try
        {
            var canvas = _host.CreateCanvas("Canvas");
            var click = canvas.AddChild("Click").AddComponent<AudioSource>();
            click.Clip = _host.Audio.GetClip("audio/Click");
            click.Play();
            // A second player after the failure shows that neither a new attempt nor a second
            // warning follows.
            var tune = canvas.AddChild("Tune").AddComponent<AudioSource>();
            tune.Clip = _host.Audio.GetClip("audio/bg");
            tune.Loop = true;
            tune.Play();
            _host.Frame(0.5f);

            Assert.True(_host.Audio.IsSilent);
            Assert.Equal(1, _device.Tries);
            // The device is already released here, well before the host itself is disposed.
            Assert.True(_device.Disposed);
            Assert.Contains("running muted", Assert.Single(warnings));
            Assert.True(tune.IsPlaying); // a silent voice keeps the game's view of its players as it would be
        }
        finally
        {
            Log.Written -= Seen;
        }
    }
}
