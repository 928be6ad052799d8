using System.Numerics;
using Engine;

namespace Game;

/// <summary>A pool of list rows cloned from a template row; a hidden row is reused before a new one is cloned.</summary>
public sealed class ItemManage
{
    public readonly List<Node> itemList = new();
    public readonly Node prefabItem;

    public ItemManage(Node template)
    {
        prefabItem = template;
        template.SetActive(false);
    }

    public Node? GetDisableItem()
    {
        foreach (var row in itemList)
            if (!row.ActiveSelf) return row;
        return null;
    }

    public T Instantiate<T>() where T : class =>
        InstantiateNode().GetComponent<T>() ?? throw new InvalidOperationException($"row '{prefabItem.Name}' has no {typeof(T).Name}");

    /// <summary>The row node itself, activated.</summary>
    public Node InstantiateNode()
    {
        var row = GetDisableItem();
        if (row == null)
        {
            row = prefabItem.Clone(prefabItem.Parent);
            row.LocalScale = Vector2.One;
            itemList.Add(row);
        }
        row.SetActive(true);
        return row;
    }

    public void HideAll()
    {
        foreach (var row in itemList) row.SetActive(false);
    }

    public void ClearAll()
    {
        foreach (var row in itemList) row.Destroy();
        itemList.Clear();
    }
}

/// <summary>A pool of rows of one row kind: new rows are set up once, rows are shown and hidden through the kind.</summary>
public sealed class ItemManage<T> where T : BaseGmManage
{
    public readonly List<T> itemList = new();
    public readonly T prefabItem;

    public ItemManage(T template)
    {
        prefabItem = template;
        template.HideView();
    }

    public T? GetDisableItem()
    {
        foreach (var row in itemList)
            if (!row.IsActive()) return row;
        return null;
    }

    public T Instantiate()
    {
        var row = GetDisableItem();
        if (row == null)
        {
            var node = prefabItem.Node.Clone(prefabItem.Node.Parent);
            node.LocalScale = Vector2.One;
            row = node.GetComponent<T>() ?? throw new InvalidOperationException($"row '{node.Name}' has no {typeof(T).Name}");
            row.Init();
            itemList.Add(row);
        }
        row.ShowView();
        return row;
    }

    public void HideAll()
    {
        foreach (var row in itemList) row.HideView();
    }

    public void ClearAll()
    {
        foreach (var row in itemList)
            if (row.IsAlive) row.Node.Destroy();
        itemList.Clear();
    }
}
