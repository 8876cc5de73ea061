using System.Numerics;
using Kiln;

namespace ZelvoFramework;

/// <summary>Scales a dialog to the reference resolution (a 1920 × 1080 reference gives 1).</summary>
public sealed class DialogFix : Component
{
    protected override void Awake() => SetScale();

    /// <summary>Sets the scale unless a scale effect on the same object grows the dialog to it itself.</summary>
    public void SetScale()
    {
        if (GetComponent<DialogShowHideScaleAnim>() is not null) return;
        Transform.LocalScale = new Vector3(GetScale());
    }

    public float GetScale()
    {
        var (x, y) = (FrameworkConfig.ReferenceResolution.X, FrameworkConfig.ReferenceResolution.Y);
        return x > y ? MathF.Max(x / 1920f, y / 1080f) : MathF.Max(x / 1080f, y / 1920f);
    }
}
