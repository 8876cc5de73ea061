namespace Kiln;

/// <summary>Lets exactly one of its rigs drive the camera; the finish line hands over from the follow rig to the group rig.</summary>
public sealed class CameraDirector : Component
{
    public List<CameraRig> Rigs { get; } = [];
    public CameraRig? Active { get; private set; }

    /// <summary>Enables <paramref name="rig"/> (adding it to the list if new) and disables every other rig.</summary>
    public void Activate(CameraRig rig)
    {
        if (!Rigs.Contains(rig)) Rigs.Add(rig);
        foreach (var r in Rigs)
            if (!r.IsDestroyed) r.Enabled = ReferenceEquals(r, rig);
        Active = rig;
    }

    public void Activate(int index)
    {
        if (index < 0 || index >= Rigs.Count)
        {
            Log.Warning($"CameraDirector: no rig {index} (has {Rigs.Count})");
            return;
        }
        Activate(Rigs[index]);
    }
}
