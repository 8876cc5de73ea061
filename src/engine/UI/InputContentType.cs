namespace Kiln;

/// <summary>Which characters an input field accepts.</summary>
public enum InputContentType
{
    /// <summary>Anything printable.</summary>
    Standard = 0,
    /// <summary>0-9 only (codes, identity numbers without letters).</summary>
    Digits = 1,
    /// <summary>0-9 with an optional leading minus.</summary>
    IntegerNumber = 2,
    /// <summary>0-9, one decimal point and an optional leading minus.</summary>
    DecimalNumber = 3,
    /// <summary>Latin letters and digits.</summary>
    Alphanumeric = 4,
}
