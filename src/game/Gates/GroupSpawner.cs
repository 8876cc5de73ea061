using System.Numerics;
using Kiln;
using Ostrand;

/// <summary>Places an enemy group in a small sunflower disc; it goes away once all its enemies have set off.</summary>
public class GroupSpawner : Component
{
    public Enemy? objectToSpawn;
    public int amount;
    public Transform? parent;
    public float angleFactor = 1.0f;
    public float radiusFactor = 0.324f;

    protected override void Start()
    {
        if (objectToSpawn is null || parent is null) return;
        for (var i = 0; i < amount; i++)
            Instantiation.Copy(objectToSpawn, GetFermatPosition(i), parent);
    }

    protected override void Update()
    {
        if (parent is null || parent.ChildCount == 0) SceneObject.Destroy(SceneObject);
    }

    /// <summary>World position of slot <paramref name="index"/>: the squad's sunflower rule on the spawner.</summary>
    public Vector3 GetFermatPosition(int index) =>
        Transform.TransformPoint(SquadFormation.GetFermatLocalPosition(index, radiusFactor, angleFactor));
}
