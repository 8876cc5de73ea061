using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>The enemy template: a red figure with a body on the road and a collider the squad's enemy query finds.</summary>
public static class EnemyFactory
{
    /// <summary>How high a group's count floats over the road: over the heads, below the squad's own bubble.</summary>
    public const float GroupBubbleHeight = 2.1f;

    public static Enemy BuildTemplate(Transform templates)
    {
        var o = new SceneObject("Enemy", templates) { Layer = SceneSettings.EnemyLayer };
        o.SetActive(false);
        var body = o.AddComponent<Body>();
        var collider = o.AddComponent<SphereCollider>();
        collider.Center = new Vector3(0, RunnerFactory.ColliderRadius, 0);
        collider.Radius = RunnerFactory.ColliderRadius;

        var model = new SceneObject("Model", o.Transform);
        var animator = model.AddComponent<Animator>();
        var figure = model.AddComponent<CharacterModel>();
        figure.Material = new Material(Palette.Enemy, "Enemy");

        var enemy = o.AddComponent<Enemy>();
        enemy.runnersLayer = LayerMask.GetMask(SceneSettings.RunnerLayer);
        enemy.detectionDistance = SceneSettings.EnemyDetectionDistance;
        enemy.moveSpeed = SceneSettings.EnemyMoveSpeed;
        enemy.animator = animator;
        enemy.renderer = figure;
        enemy.body = body;
        return enemy;
    }

    /// <summary>A group spawner under <paramref name="parent"/> at a local point, its enemies created under a child.</summary>
    public static GroupSpawner Group(Transform parent, Enemy template, int amount, Vector3 localPosition)
    {
        var o = new SceneObject("EnemyGroup", parent);
        o.Transform.LocalPosition = localPosition;
        var members = new SceneObject("Enemies", o.Transform);
        var spawner = o.AddComponent<GroupSpawner>();
        spawner.objectToSpawn = template;
        spawner.amount = amount;
        spawner.parent = members.Transform;
        spawner.radiusFactor = SceneSettings.EnemyRadiusFactor;

        // Its count floats over the group as the squad's does over the squad, in the enemies' red.
        var bubble = new SceneObject("CountBubble", o.Transform);
        var label = CountBubble.Add(bubble, Palette.EnemyBubble);
        label.Offset = new Vector3(0, GroupBubbleHeight, 0);
        label.Text = SquadFormation.CountText(amount);
        var count = bubble.AddComponent<EnemyGroupCount>();
        count.members = members.Transform;
        count.countText = label;
        return spawner;
    }
}
