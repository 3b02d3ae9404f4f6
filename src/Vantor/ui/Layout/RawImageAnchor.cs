/// <summary>Which side of a picture box stays in place when it is resized.</summary>
public enum RawImageAnchor
{
    CENTER = 0,
    CENTER_LEFT = 1,
    UPPER_LEFT = 2,
}
