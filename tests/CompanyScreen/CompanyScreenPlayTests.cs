using Engine;
using Game;
using Xunit;

namespace Tests.CompanyScreen;

public class CompanyScreenPlayTests : CompanyScreenTest
{
    [Fact]
    public void Opening_shows_the_company_block_strip_and_a_card_per_line()
    {
        Open();
        Assert.Equal("食品公司", Text("Com/title"));
        Assert.Equal("食品", Text("titleText"));
        Assert.StartsWith("流动资产:", Text("Com/info"));
        Assert.Single(ProductionCards);
        Assert.Single(SalesCards);
    }
}
