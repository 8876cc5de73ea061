using System.Numerics;
using Kiln;

namespace Ostrand;

public enum PlacementType { Grid = 0, Circle = 1 }

/// <summary>
/// An editing tool that lays copies of a template on a grid or a circle around itself. In the running game it
/// switches itself off; <see cref="editing"/> marks a world used as an editor.
/// </summary>
public class ObjectPlacer : Component
{
    public static bool editing { get => GameWorldState.Current.objectPlacerEditing; set => GameWorldState.Current.objectPlacerEditing = value; }

    public PlacementType placementType;
    public int rows = 1, columns = 1;
    public Vector2 spacing = Vector2.One;
    public int amount = 1;
    public float radius = 1f;
    public SceneObject? objectToPlace;

    protected override void Start()
    {
        if (!editing) Enabled = false;
    }

    protected override void Update()
    {
        if (editing) Place();
    }

    /// <summary>Replaces the children by fresh copies in the chosen layout.</summary>
    public void Place()
    {
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).SceneObject;
            child.Transform.Parent = null;
            SceneObject.Destroy(child);
        }
        if (objectToPlace is null) return;
        foreach (var p in Positions())
        {
            var copy = SceneObject.Clone(objectToPlace, null);
            copy.Transform.Position = Transform.Position + p;
            copy.Transform.SetParent(Transform, true);
        }
    }

    /// <summary>The offsets of the copies from the placer.</summary>
    public IEnumerable<Vector3> Positions()
    {
        if (placementType == PlacementType.Grid)
        {
            int r = Math.Clamp(rows, 0, 1000), c = Math.Clamp(columns, 0, 1000);
            var origin = new Vector2((c - 1) * spacing.X, (r - 1) * spacing.Y) / 2;
            for (var i = 0; i < r; i++)
                for (var j = 0; j < c; j++)
                    yield return new Vector3(j * spacing.X - origin.X, 0, i * spacing.Y - origin.Y);
        }
        else
        {
            var n = Math.Clamp(amount, 0, 10000);
            for (var i = 0; i < n; i++)
            {
                var a = i * MathF.Tau / n;
                yield return new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            }
        }
    }
}
