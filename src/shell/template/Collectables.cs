using System.Numerics;
using Kiln;

namespace Ostrand;

public enum CharacterType { Player = 0, Bot = 1 }

public enum CollectableEffect { None = 0, AddCoins = 1, IncreaseSize = 2, DecreaseSize = 3 }

public interface ICollectable
{
    void Collect(OstCharacter characterWhoCollected);
}

/// <summary>A character that collects things: the player or a bot.</summary>
public class OstCharacter : Component
{
    public CharacterType characterType;

    public void IncreaseSize(float value) => Transform.LocalScale += new Vector3(value);
    public void DecreaseSize(float value) => Transform.LocalScale -= new Vector3(value);
}

/// <summary>
/// Collects what its character touches: every physics step it looks around its own collider and calls
/// <see cref="ICollectable.Collect"/> once on each collectable that has come into touch.
/// </summary>
public class OstCharacterDetection : Component
{
    const float DefaultRadius = 0.5f;
    readonly Collider[] hits = new Collider[32];
    readonly HashSet<ICollectable> touching = [];
    readonly HashSet<ICollectable> now = [];

    protected override void FixedUpdate()
    {
        var character = GetComponent<OstCharacter>() ?? GetComponentInParent<OstCharacter>();
        if (character is null) return;
        var radius = GetComponent<SphereCollider>() is { } sphere ? sphere.Radius : DefaultRadius;
        var n = World.Physics.OverlapSphere(Transform.Position, radius, LayerMask.Everything, hits);
        now.Clear();
        for (var i = 0; i < n; i++)
        {
            if (hits[i].SceneObject == SceneObject) continue;
            if (hits[i].GetComponentInParent<ICollectable>() is not { } collectable) continue;
            if (now.Add(collectable) && !touching.Contains(collectable)) collectable.Collect(character);
        }
        touching.Clear();
        touching.UnionWith(now);
    }
}

/// <summary>A pick-up: it hides, bursts, tells the collectable manager and is gone 3 seconds later.</summary>
public class BasicCollectable : Component, ICollectable
{
    public const float DestroyDelay = 3f;

    public Renderer? renderer;
    public Collider? collider;
    public ParticleEffect? explodeParticles;
    public CollectableEffect effect;
    public float effectValue;
    public OstCharacter? characterWhoCollected;

    public void Collect(OstCharacter characterWhoCollected)
    {
        if (this.characterWhoCollected is not null) return;
        if (renderer.Exists()) renderer!.Enabled = false;
        if (collider.Exists()) collider!.Enabled = false;
        explodeParticles?.Play();
        this.characterWhoCollected = characterWhoCollected;
        CollectableManager.Raise(characterWhoCollected, effect, effectValue);
        SceneObject.Destroy(SceneObject, DestroyDelay);
    }
}

/// <summary>Applies a collectable's effect: sizes for bots, sizes and coins for the player.</summary>
public class CollectableManager : Component
{
    public delegate void OnCollectableCollected(OstCharacter collector, CollectableEffect effect, float value);
    public static event OnCollectableCollected? onCollectableCollected { add => GameWorldState.Current.onCollectableCollected += value; remove => GameWorldState.Current.onCollectableCollected -= value; }

    protected override void Awake() => onCollectableCollected += Apply;

    protected override void OnDestroy() => onCollectableCollected -= Apply;

    internal static void Raise(OstCharacter collector, CollectableEffect effect, float value) =>
        GameWorldState.Current.onCollectableCollected?.Invoke(collector, effect, value);

    void Apply(OstCharacter collector, CollectableEffect effect, float value)
    {
        if (!collector.Exists()) return;
        switch (effect)
        {
            case CollectableEffect.IncreaseSize: collector.IncreaseSize(value); break;
            case CollectableEffect.DecreaseSize: collector.DecreaseSize(value); break;
            case CollectableEffect.AddCoins when collector.characterType != CharacterType.Bot:
                // A value beyond the integers (or not a number) pays nothing rather than a wrapped total.
                if (float.IsFinite(value) && value is >= int.MinValue and <= int.MaxValue) UIManager.AddCoins((int)value);
                break;
        }
    }
}
