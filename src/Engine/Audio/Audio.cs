namespace Engine;

/// <summary>A sound as mono PCM samples (-1..1).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate <= 0 ? 0 : Samples.Length / (float)SampleRate;

    /// <summary>The backend's prepared form of the clip.</summary>
    public object? Handle { get; set; }

    public override string ToString() => Name;
}

/// <summary>One playing channel of the audio backend.</summary>
public interface IAudioVoice : IDisposable
{
    void Play(AudioClip clip, float volume, bool loop);
    void Stop();
    bool IsPlaying { get; }
    void SetVolume(float volume);
}

/// <summary>The audio backend. Creating a voice may throw when the machine has no sound device.</summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }
    IAudioVoice CreateVoice();
}

/// <summary>No sound, but voices "play" for their clip's length, so players can be pooled and reused as usual.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Func<double> _now;

    public SilentAudioDevice(Func<double> now) => _now = now;

    public string Name => "silent";

    public IAudioVoice CreateVoice() => new Voice(_now);

    public void Dispose() { }

    private sealed class Voice(Func<double> now) : IAudioVoice
    {
        private double _end = double.NegativeInfinity;
        private bool _loop;

        public void Play(AudioClip clip, float volume, bool loop)
        {
            _loop = loop;
            _end = now() + clip.Length;
        }

        public void Stop() { _loop = false; _end = double.NegativeInfinity; }
        public bool IsPlaying => _loop || now() < _end;
        public void SetVolume(float volume) { }
        public void Dispose() => Stop();
    }
}

/// <summary>Clips by name and the audio device. A device that fails is replaced by silence and the game runs muted.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Dictionary<string, AudioClip> _clips = new();
    private readonly Dictionary<string, Func<AudioClip>> _generators = new();
    private IAudioDevice _device;
    private readonly Func<double> _now;

    public AudioSystem(IAudioDevice device)
    {
        _device = device;
        _now = () => EngineHost.HasCurrent ? EngineHost.Current.Time.UnscaledTime : 0;
        RegisterGenerator("audio/Click", () => Synth.Click("audio/Click"));
        RegisterGenerator("audio/Pop", () => Synth.Pop("audio/Pop"));
        RegisterGenerator("audio/bg", () => Synth.CalmLoop("audio/bg"));
    }

    public IAudioDevice Device => _device;
    public bool IsSilent => _device is SilentAudioDevice;

    public void RegisterGenerator(string name, Func<AudioClip> make) => _generators[name] = make;
    public void Register(AudioClip clip) => _clips[clip.Name] = clip;

    /// <summary>The clip of that name, made on first use; null for an unknown name.</summary>
    public AudioClip? GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var c)) return c;
        if (!_generators.TryGetValue(name, out var g)) return null;
        c = g();
        _clips[name] = c;
        return c;
    }

    /// <summary>Makes every registered clip now (start-up), so the first click never waits.</summary>
    public void Preload()
    {
        foreach (var name in _generators.Keys.ToList()) GetClip(name);
    }

    public IAudioVoice CreateVoice()
    {
        try
        {
            return _device.CreateVoice();
        }
        catch (Exception e)
        {
            Log.Warning($"no sound device ({e.GetType().Name}): running muted");
            try { _device.Dispose(); } catch { /* already broken */ }
            _device = new SilentAudioDevice(_now);
            return _device.CreateVoice();
        }
    }

    public void Dispose() => _device.Dispose();
}

/// <summary>A sound player on a node: one clip, volume, mute and loop.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0; _voice?.SetVolume(Effective); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; _voice?.SetVolume(Effective); }
    }

    private float Effective => _mute ? 0 : _volume;

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    public void Play()
    {
        if (Clip == null) return;
        _voice ??= EngineHost.Current.Audio.CreateVoice();
        _voice.Play(Clip, Effective, Loop);
    }

    public void Stop() => _voice?.Stop();

    protected override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }

    protected internal override Component CreateCloneInstance() => new AudioSource();

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var a = (AudioSource)copy;
        a.Clip = Clip;
        a.Loop = Loop;
        a._volume = _volume;
        a._mute = _mute;
    }
}
