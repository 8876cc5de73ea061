/*
 * Assembles a runner in code and hands back its Runner component with the parts already wired in.
 * BuildTemplate makes one child per entry of SkinLooks and has SkinModel dress it; the shop
 * preview calls SkinModel too, so both show the same figures. The meshes are shared from the lazy
 * caches in SkinLooks, while each call creates its own material.
 */
using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>The runner template: a body standing on the road, one character model per skin, a burst for its death.</summary>
public static class RunnerFactory
{
    public const float ColliderRadius = 0.22f;

    public static Runner BuildTemplate(Transform templates)
    {
        var o = new SceneObject("Runner", templates) { Layer = SceneSettings.RunnerLayer };
        // Still inactive on return: nothing here switches the template on.
        o.SetActive(false);
        var body = o.AddComponent<Body>();
        var collider = o.AddComponent<SphereCollider>();
        // Raised by its own radius, the sphere spans y 0 to 0.44 and rests on the object's origin.
        collider.Center = new Vector3(0, ColliderRadius, 0);
        collider.Radius = ColliderRadius;

        var skinsParent = new SceneObject("Skins", o.Transform);
        var renderers = new List<Renderer>();
        for (var i = 0; i < SkinLooks.Count; i++)
        {
            var skin = new SceneObject("Skin_" + i, skinsParent.Transform);
            skin.AddComponent<Animator>();
            // Added in skin order, so entry i belongs to child i of Skins; the skin manager
            // receives both.
            renderers.Add(SkinModel(skin, i));
            skin.SetActive(i == 0);
        }

        var burst = new SceneObject("Explosion", o.Transform);
        burst.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var particles = burst.AddComponent<ParticleEffect>();
        // A burst that reads at the crowd's distance: big bright pieces thrown up and out.
        particles.Bursts = [new ParticleBurst(0f, 22)];
        particles.Duration = 0.7f;
        // Pieces born at time 0 can live 0.85 s, outlasting the 0.7 s Duration.
        particles.StartLifetime = new FloatRange(0.45f, 0.85f);
        particles.StartSpeed = new FloatRange(3f, 6.5f);
        particles.StartSize = new FloatRange(0.14f, 0.26f);
        particles.StartColor = ParticleColor.OneOf(Color.White, Palette.Coin, Color.FromBytes(255, 120, 80));
        particles.Shape = ParticleShape.Cone;
        particles.ConeAngle = 70f;
        particles.GravityModifier = 1.4f;
        particles.Mesh = Meshes.LowSphere;
        // Must stay at or above the burst's 22 pieces, or the cap would cut it.
        particles.MaxParticles = 30;

        var skinManager = o.AddComponent<RunnerSkinManager>();
        skinManager.skinsParent = skinsParent.Transform;
        skinManager.skinsRenderers = [.. renderers];

        var runner = o.AddComponent<Runner>();
        runner.skinManager = skinManager;
        runner.collider = collider;
        runner.body = body;
        runner.explodeParticles = particles;
        runner.obstaclesLayer = LayerMask.GetMask(SceneSettings.ObstacleLayer);
        return runner;
    }

    /// <summary>The figure of skin <paramref name="skin"/> on <paramref name="o"/>: its colour, its accessory baked in.</summary>
    public static CharacterModel SkinModel(SceneObject o, int skin)
    {
        var model = o.AddComponent<CharacterModel>();
        // The index must be 0 to SkinLooks.Count - 1, otherwise this lookup throws. The first
        // request for a skin also builds its mesh.
        model.NearMesh = SkinLooks.NearMesh(skin);
        model.FarMesh = SkinLooks.FarMesh(skin);
        model.FlatMesh = SkinLooks.FlatMesh(skin);
        model.BlobMesh = SkinLooks.BlobMesh(skin);
        model.Material = new Material(SkinLooks.All[skin].Body, "Skin_" + skin);
        return model;
    }
}
