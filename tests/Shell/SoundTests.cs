/*
 * Checks the sound manager's pool of effect players, its global mute and the synthesised clips.
 * AddMuicPlay takes an idle player of the given MusicType or adds one, and a clean-up, run at an
 * interval or by CleanUp, trims idle players down to five. The tests therefore steer the pool by
 * whether time passes between calls.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.Shell;

public class SoundTests : GameTest
{
    private AudioClip Click => Host.Audio.GetClip("audio/Click")!;

    [Fact]
    public void A_burst_of_clicks_grows_the_pool_and_the_clean_up_keeps_the_last_five()
    {
        var music = MusicManage.Single;
        // No time passes between the calls, so no player is idle and each sound needs its own.
        var players = Enumerable.Range(0, 7).Select(_ => music.AddMuicPlay(Click, 0.6f, MusicType.Default)!).ToList();
        Assert.Equal(7, players.Distinct().Count());
        Assert.Equal(7, music.SongEffect[MusicType.Default].Count);
        Ui.Advance(MusicManage.CleanInterval + 0.1f);
        // Seven less the five kept drops the two oldest; the rest stay in order.
        Assert.Equal(players.Skip(2), music.SongEffect[MusicType.Default]);
    }

    [Fact]
    public void Playing_players_are_never_trimmed()
    {
        var music = MusicManage.Single;
        // 22050 * 60 samples at 22050 per second last a minute, so all seven are still playing at
        // the clean-up.
        var loop = new AudioClip("long", new float[22050 * 60], 22050);
        for (var i = 0; i < 7; i++) music.AddMuicPlay(loop, 1, MusicType.Default);
        music.CleanUp();
        Assert.Equal(7, music.SongEffect[MusicType.Default].Count);
    }

    [Fact]
    public void An_idle_player_is_reused_at_the_new_volume()
    {
        var music = MusicManage.Single;
        var first = music.AddMuicPlay(Click, 1f, MusicType.Default)!;
        Ui.Advance(0.2f);
        var second = music.AddMuicPlay(Click, 0.6f, MusicType.Default)!;
        Assert.Same(first, second);
        Assert.Equal(0.6f, second.Volume);
        Assert.Null(music.AddMuicPlay(null, 1f, MusicType.Default));
    }

    [Fact]
    public void Global_mute_reaches_later_sounds_and_unmuting_reaches_the_music()
    {
        var music = MusicManage.Single;
        Assert.True(music.SetBGM(Host.Audio.GetClip("audio/bg")));
        Assert.False(MusicManage.bgm!.IsPlaying); // set, not started
        music.AllSetMute(true);
        // Created after muting, so it shows that the mute also applies to new players.
        var p = music.AddMuicPlay(Click, 0.6f, MusicType.Default)!;
        Assert.True(p.Mute);
        Assert.True(MusicManage.bgm.Mute);
        music.AllSetMute(false);
        Assert.False(p.Mute);
        Assert.False(MusicManage.bgm.Mute);
    }

    [Fact]
    public void Synthesised_sounds_are_audible_and_the_tune_loops()
    {
        var click = Click;
        Assert.InRange(click.Length, 0.02f, 0.2f);
        // A peak above 0.1 rules out a clip of the right length that is silent.
        Assert.True(click.Samples.Max(MathF.Abs) > 0.1f);
        var bg = Host.Audio.GetClip("audio/bg")!;
        Assert.True(bg.Length > 20);
        Assert.True(bg.Samples.All(s => s is >= -1 and <= 1));
        Assert.Equal(0f, bg.Samples[0], 3);
    }
}
