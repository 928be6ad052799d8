/*
 * Opens the hospital through the game's own navigation and checks that the day step and a heart
 * pill reach its labels without the test calling RefreshView.
 */
using Engine;
using Game;
using Tests.Spine;
using Xunit;

namespace Tests.Hospital;

/// <summary>The hospital screen inside the running game: the navigation bar opens it, the refresh and a heart pill redraw it.</summary>
public class HospitalSpineTests : SpineTest
{
    private HospitalPanel Screen => (HospitalPanel)Center.hospital!;

    private string Text(string path) => Screen.Node.Find(path)!.GetComponent<Label>()!.PlainText;

    [Fact]
    public void The_navigation_bar_opens_the_hospital_with_its_tip_and_the_day_step_redraws_it()
    {
        var player = StartNewGame();
        Center.HideAllPanel();
        Center.ShowPanel(1);
        Settle();
        Assert.True(Screen.IsActive());
        Assert.Equal("帮助", DialogTitle);
        Press("确定");
        Assert.Equal("冰冻治疗中，病情暂时稳定（剩余40天）", Text("infoPanel/state"));

        PlayOneDay();
        Assert.Equal("冰冻治疗中，病情暂时稳定（剩余39天）", Text("infoPanel/state"));

        // The frozen state is replaced and health lowered to 500, so the pill has something to
        // restore; the expected sum is held at 1000, the maximum health.
        player.hospital.data.NowState = HospitalManage.Stable;
        player.hospital.hosHp = 500;
        player.collect.AddItem(Unit.hpMed, 1, null);
        Assert.True(player.UseCollect(Unit.hpMed, 1));
        Assert.Equal(Math.Min(500 + player.hospital.hospital_revive, 1000) + "(-" + player.hospital.hosDown + ")/1000", Text("infoPanel/Progress/hpB"));

        Center.HideAllPanel();
        Assert.False(Screen.IsActive());
    }
}
