/*
 * Checks that SATManage refuses a research level the company can't pay for and reports it through
 * the hint popup, using the small tables of ResearchFixture and a fake host.
 */
using Engine;
using Game;
using Tests.Shell;
using Xunit;

namespace Tests.Hospital;

public sealed class ResearchDialogTests : GameTest
{
    private readonly IDisposable _tables;

    public ResearchDialogTests() => _tables = ResearchFixture.Load();

    public override void Dispose()
    {
        _tables.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Starting_research_without_enough_company_money_shows_the_refusal()
    {
        var root = Canvas().AddChild("PopupRoot").Stretch().AddComponent<PopupUIManage>();
        root.Init();
        var hint = ObjectManage.GM.GetObject<HintPanel>()!;
        // Company 1 gets 50 while technology 101 costs 100, so AddUpdata must return false and
        // open the hint.
        var host = new FakeResearchHost();
        host.Add("1", 50);
        var sat = new SATManage(host);

        Assert.False(sat.AddUpdata("101", Unit.StartTime, 1));
        Assert.True(hint.isShow);
        Assert.Equal("提示", hint.textHard!.Text);
        Assert.Equal("公司资金不足，无法升级或开启", hint.textContect!.Text);
        Assert.Equal("确定", hint.btns.Single().Node.Find("Text")!.GetComponent<Label>()!.Text);
        Settle();
        Ui.Click(hint.btns[0].Node);
        Settle();
        Assert.False(hint.isShow);
    }
}
