namespace Tarnwick.Desktop.Storage;

/// <summary>The kinds of value a preference can hold; a value is read back only as the kind it was written as.</summary>
internal enum PreferenceKind
{
    Int,
    Float,
    String,
}
