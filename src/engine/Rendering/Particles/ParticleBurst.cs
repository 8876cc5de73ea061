namespace Kiln;

/// <summary>Emit <see cref="Count"/> particles when the effect's clock passes <see cref="Time"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
