namespace Game;

/// <summary>
/// The hospital screen, one of the main screens of the navigation bar. For now it shows its title only; the
/// hospital care, treatments and technologies are drawn here once they are built.
/// </summary>
public sealed class HospitalPanel : BaseGmManage, IHospitalScreen
{
    public override void Init() => AddObject(this);

    /// <summary>Opens the screen (the navigation bar's hospital button).</summary>
    public void InitShowView() => ShowView();
}
