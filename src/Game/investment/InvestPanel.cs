namespace Game;

/// <summary>
/// The investment hub, one of the main screens of the navigation bar. For now it shows its title only; the stock
/// market, the auction hall and the robot race tabs live here once they are built.
/// </summary>
public sealed class InvestPanel : BaseGmManage
{
    public override void Init() => AddObject(this);
}
