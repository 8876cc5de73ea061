namespace Kiln;

/// <summary>Which part of a character a vertex belongs to; the character shader swings limbs about their pivot.</summary>
public enum Limb
{
    None = 0,
    LeftArm = 1,
    RightArm = 2,
    LeftLeg = 3,
    RightLeg = 4,
}
