using Microsoft.Xna.Framework.Audio;

namespace Engine.MonoGame;

/// <summary>
/// Sound through the window library's effects: each engine clip becomes one 16-bit mono sound effect (made on
/// first play and kept on the clip), each voice one playing instance. The sound device is tried when the first
/// voice is made; without one (<see cref="NoAudioHardwareException"/> or any other failure) that first
/// <see cref="CreateVoice"/> throws, and the engine's audio system carries on with silence. A voice that fails
/// later only goes quiet.
/// </summary>
public sealed class SoundDevice : IAudioDevice
{
    private readonly List<SoundEffect> _effects = new();
    private readonly List<AudioClip> _clips = new();
    private bool _checked;
    private Exception? _failure;

    public string Name => "sound effects";

    public bool IsAvailable => _checked && _failure == null;

    public IAudioVoice CreateVoice()
    {
        EnsureDevice();
        return new Voice(this);
    }

    private void EnsureDevice()
    {
        if (!_checked)
        {
            _checked = true;
            try
            {
                // A few silent samples: starts the sound system and proves there is a device.
                using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            }
            catch (Exception e)
            {
                _failure = e;
            }
        }
        if (_failure != null) throw new InvalidOperationException($"no sound device: {_failure.Message}", _failure);
    }

    /// <summary>The clip's samples as 16-bit little-endian PCM.</summary>
    public static byte[] ToPcm16(float[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            var v = samples[i];
            if (!float.IsFinite(v)) v = 0;
            var s = (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);
            bytes[i * 2] = (byte)s;
            bytes[i * 2 + 1] = (byte)(s >> 8);
        }
        return bytes;
    }

    private SoundEffect? EffectOf(AudioClip clip)
    {
        if (clip.Handle is SoundEffect { IsDisposed: false } e) return e;
        if (clip.Samples.Length == 0 || clip.SampleRate < 8000 || clip.SampleRate > 48000) return null;
        e = new SoundEffect(ToPcm16(clip.Samples), clip.SampleRate, AudioChannels.Mono) { Name = clip.Name };
        clip.Handle = e;
        _effects.Add(e);
        _clips.Add(clip);
        return e;
    }

    public void Dispose()
    {
        foreach (var c in _clips)
            if (c.Handle is SoundEffect) c.Handle = null;
        foreach (var e in _effects)
        {
            try { e.Dispose(); } catch { /* shutting down */ }
        }
        _effects.Clear();
        _clips.Clear();
    }

    private sealed class Voice(SoundDevice device) : IAudioVoice
    {
        private SoundEffectInstance? _instance;
        private AudioClip? _clip;
        private bool _warned;

        public void Play(AudioClip clip, float volume, bool loop)
        {
            try
            {
                if (_instance == null || _clip != clip || _instance.IsDisposed)
                {
                    _instance?.Dispose();
                    _instance = null;
                    var effect = device.EffectOf(clip);
                    if (effect == null) return;
                    _instance = effect.CreateInstance();
                    _clip = clip;
                }
                else
                {
                    _instance.Stop();
                }
                _instance.IsLooped = loop;
                _instance.Volume = Math.Clamp(volume, 0f, 1f);
                _instance.Play();
            }
            catch (Exception e)
            {
                // Out of voices or the device went away: this sound stays quiet, the game goes on.
                if (!_warned) Log.Warning($"sound '{clip.Name}' cannot play ({e.GetType().Name}: {e.Message})");
                _warned = true;
                try { _instance?.Dispose(); } catch { /* already failing */ }
                _instance = null;
            }
        }

        public void Stop()
        {
            try { _instance?.Stop(); } catch { /* nothing to stop */ }
        }

        public bool IsPlaying
        {
            get
            {
                try { return _instance is { IsDisposed: false } i && i.State == SoundState.Playing; }
                catch { return false; }
            }
        }

        public void SetVolume(float volume)
        {
            try { if (_instance is { IsDisposed: false } i) i.Volume = Math.Clamp(volume, 0f, 1f); }
            catch { /* quiet */ }
        }

        public void Dispose()
        {
            try { _instance?.Dispose(); } catch { /* shutting down */ }
            _instance = null;
        }
    }
}
