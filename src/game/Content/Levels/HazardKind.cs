namespace Crowdrun.Content;

public enum HazardKind
{
    /// <summary>A strip of floor spikes across part of the road.</summary>
    Spikes,
    /// <summary>A standing saw blade.</summary>
    Saw,
}
