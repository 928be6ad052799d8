using Engine;
using Xunit;

namespace Tests.Shell;

/// <summary>Every shipped layout builds, and every screen layout carries the logic class it is named after.</summary>
public class LayoutLintTests : GameTest
{
    [Fact]
    public void Every_layout_file_builds()
    {
        var all = Host.Layouts.All().ToList();
        Assert.NotEmpty(all);
        Assert.Empty(Host.Layouts.Check());
    }

    [Fact]
    public void Screen_layouts_carry_their_logic_class_at_the_root()
    {
        var problems = new List<string>();
        foreach (var path in Host.Layouts.All().Where(p => p.StartsWith("Prefab/")))
        {
            var typeName = path[(path.LastIndexOf('/') + 1)..];
            var type = ComponentTypes.Find(typeName);
            if (type == null) { problems.Add($"{path}: no component type {typeName}"); continue; }
            var node = Host.Layouts.Instantiate(path, null);
            if (node.GetComponent(type) == null) problems.Add($"{path}: the root has no {typeName}");
            node.Destroy();
        }
        Assert.Empty(problems);
    }
}
