using Engine;
using Game;
using Xunit;

namespace Tests.Shell;

public class StartupTests : StartupTest
{
    [Fact]
    public void Launch_loads_the_tables_and_opens_the_title_with_the_version()
    {
        Launch();
        var init = Spine.Node.GetComponent<InitScene>()!;
        Assert.True(init.Finished, init.Failure);
        Assert.Equal(SceneName.Home, Host.Scenes.Current);
        Assert.True(Title.IsActive());
        Assert.False(Host.Find(P("init"))!.ActiveSelf);
        Assert.Equal("当前版本:" + Unit.showvision, Title.vision!.Text);
        Assert.False(Title.Difficulty!.ActiveSelf);
        Assert.False(Title.btnshare!.ActiveSelf);
        Assert.False(Title.btnLogin!.ActiveSelf);
        Assert.Equal("开始录屏", Title.btnhelp!.Node.Find("Text")!.GetComponent<Label>()!.Text);
        Assert.True(XmlLoad.GetData(ConfigName.DefaultValue) != null);
        Assert.Contains("考拉大亨", Ui.DrawnTexts());
    }
}
