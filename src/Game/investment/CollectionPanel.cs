namespace Game;

/// <summary>
/// The collection page, one of the main screens of the navigation bar. For now it shows its title only; the
/// collection, the production catalogue and the settings are drawn here once they are built.
/// </summary>
public sealed class CollectionPanel : BaseGmManage
{
    public override void Init() => AddObject(this);
}
