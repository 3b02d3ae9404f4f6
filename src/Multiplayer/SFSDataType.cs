namespace Multiplayer;

/// <summary>The value kinds a data object can hold; the numbers are the wire tags.</summary>
public enum SFSDataType : byte
{
    Null = 0,
    Bool = 1,
    Byte = 2,
    Short = 3,
    Int = 4,
    Long = 5,
    Float = 6,
    Double = 7,
    Text = 8,
    BoolArray = 9,
    IntArray = 12,
    LongArray = 13,
    DoubleArray = 15,
    TextArray = 16,
    Array = 17,
    Object = 18,
    /// <summary>Text with a 32-bit length, for values that may pass 64 KiB (the login token).</summary>
    LongText = 20,
}
