using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace Tunewick;

/// <summary>Rows of the kit's lists: copies of a template under a container, named and labelled.</summary>
internal static class ListRows
{
    /// <summary>Destroys every row of <paramref name="container"/> (at the end of the frame).</summary>
    public static void Clear(World world, Transform container)
    {
        for (var i = container.childCount - 1; i >= 0; i--)
        {
            world.Destroy(container.GetChild(i).gameObject);
        }
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="container"/> named <paramref name="name"/>, its first label showing it.</summary>
    public static GameObject Create(World world, GameObject template, Transform container, string name)
    {
        var row = world.Instantiate(template, container);
        row.transform.localScale = Vector3.One;
        row.name = name;
        var label = row.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null)
        {
            label.text = name;
        }

        return row;
    }
}
