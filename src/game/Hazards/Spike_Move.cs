/// <summary>A spike strip that patrols across the road.</summary>
public class Spike_Move : PatrollingObstacle
{
}
