/*
 * Tells portrait from landscape; an unset field reads as Portrait, the zero value.
 */
namespace Ostrand;

public enum Orientation
{
    Portrait = 0,
    Landscape = 1,
}
