using System.Collections;
using Engine;

namespace Game;

public static partial class OtherTool
{
    /// <summary>Waits <paramref name="delay"/> seconds, then lays the rectangle out again at once.</summary>
    public static IEnumerator ForceRebuildLayoutImmediate(Node rect, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!rect.IsDestroyed) LayoutPass.Rebuild(rect);
    }
}
