namespace ZelvoFramework;

/// <summary>Marks a public field of a table record: the column whose cell fills it, and optionally the record's method that converts the cell.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class CsvFieldAttribute(string title, string customProc = "") : Attribute
{
    public string title = title;
    /// <summary>Name of a method of the record type taking the cell text and returning the field's value; empty for none.</summary>
    public string customProc = customProc;
}
