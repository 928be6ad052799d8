/*
 * Plays one looping music source and lists of effect sources keyed by track, hosted on a node that
 * is kept across scenes. Reading Single builds that node on demand, and enabling the component
 * starts the loop that trims the lists. An effect goes through AddMuicPlay, which takes an idle
 * source or has AddAudioSource make one, then applies the mute flags before playing. The music
 * source and track flags are static, while the lists and the global flag belong to the instance.
 */
using System.Collections;
using Engine;

namespace Game;

public enum MusicType
{
    Default = 0,
    Voice = 1,
}

/// <summary>
/// Background music and pooled effect players per track, with a global mute. Idle players beyond five per
/// track are trimmed every 10 seconds.
/// </summary>
public sealed class MusicManage : Component
{
    private static MusicManage? _single;

    public static AudioSource? bgm;
    public static readonly Dictionary<MusicType, bool> mutelist = new();

    internal static void ResetProcessState()
    {
        _single = null;
        bgm = null;
        mutelist.Clear();
    }

    public readonly Dictionary<MusicType, List<AudioSource>> SongEffect = new();
    public bool AllMute;
    public int MaxNum = 5;

    /// <summary>Seconds between two clean-ups of the pools.</summary>
    public const float CleanInterval = 10f;

    public static MusicManage Single
    {
        get
        {
            // A destroyed instance fails IsAlive, so the next read builds a new one; the static
            // track flags are cleared then because they outlive the old node.
            if (_single != null && _single.IsAlive) return _single;
            var host = EngineHost.Current;
            var node = host.CreateRoot("MusicManage");
            host.KeepAcrossScenes(node);
            mutelist.Clear();
            bgm = node.AddComponent<AudioSource>();
            _single = node.AddComponent<MusicManage>();
            return _single;
        }
    }

    protected override void OnEnable() => StartCoroutine(CleanLoop());

    protected override void OnDestroy()
    {
        // The check keeps a late destruction of an older instance from dropping its replacement.
        if (_single == this) _single = null;
    }

    private IEnumerator CleanLoop()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(CleanInterval);
            CleanUp();
        }
    }

    public bool SetBGM(AudioClip? clip)
    {
        // The static reference can outlast its node, hence the IsAlive test; false means nothing
        // was assigned.
        if (bgm == null || !bgm.IsAlive) return false;
        bgm.Clip = clip;
        bgm.Loop = true;
        bgm.Mute = AllMute;
        return true;
    }

    public AudioSource? AddMuicPlay(AudioClip? clip, float volume, MusicType track)
    {
        if (clip == null) return null;
        if (!SongEffect.TryGetValue(track, out var list))
        {
            list = new List<AudioSource>();
            SongEffect[track] = list;
            mutelist[track] = false;
        }
        // Only an idle player is reused, so a sound still playing is not cut off.
        var player = list.FirstOrDefault(p => !p.IsPlaying) ?? AddAudioSource(track);
        player.Clip = clip;
        player.Volume = volume;
        player.Mute = mutelist.GetValueOrDefault(track) || AllMute;
        player.Play();
        return player;
    }

    public AudioSource AddAudioSource(MusicType track)
    {
        if (!SongEffect.TryGetValue(track, out var list))
        {
            list = new List<AudioSource>();
            SongEffect[track] = list;
        }
        // Each player gets its own child node, which lets CleanUp destroy one without touching the
        // others.
        var child = Node.AddChild(((int)track).ToString());
        var player = child.AddComponent<AudioSource>();
        list.Add(player);
        player.Mute = mutelist.GetValueOrDefault(track);
        return player;
    }

    public void AllSetMute(bool mute)
    {
        AllMute = mute;
        if (bgm != null) bgm.Mute = mute;
        foreach (var list in SongEffect.Values)
            foreach (var p in list) p.Mute = mute;
    }

    public void SetMute(bool mute, MusicType track)
    {
        mutelist[track] = mute;
        if (!SongEffect.TryGetValue(track, out var list)) return;
        foreach (var p in list) p.Mute = mute;
    }

    /// <summary>Trims idle players from the front of each track's list down to <see cref="MaxNum"/>.</summary>
    public void CleanUp()
    {
        foreach (var list in SongEffect.Values)
        {
            if (list.Count < MaxNum + 1) continue;
            // The index moves only past playing entries, since a removal shifts the next one into
            // place. With seven players and only the first playing, index 1 is removed twice,
            // leaving five. Playing entries are kept even above the limit.
            for (var i = 0; i < list.Count && list.Count > MaxNum;)
            {
                var p = list[i];
                if (p.IsPlaying) { i++; continue; }
                list.RemoveAt(i);
                if (p.IsAlive) p.Node.Destroy();
            }
        }
    }
}
