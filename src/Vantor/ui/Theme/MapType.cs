namespace Vantor.Zolt;

/// <summary>The selectable maps. Stored and compared as integers; the names appear in save keys.</summary>
public enum MapType
{
    CLASSIC = 0,
    ROMA = 1,
    AMERICAS = 2,
    NONE = 3,
}
