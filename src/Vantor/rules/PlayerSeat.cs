using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// A seat of an online match as the match room or the game server describes it, read off the
/// wire: the plain values a <see cref="Player"/> is made of. Unset values are the readers' fallbacks.
/// </summary>
public sealed record PlayerSeat
{
    public string Name { get; init; } = "";
    public string AvatarName { get; init; } = "";
    public Sprite? Avatar { get; init; }
    public VantorColor? Colour { get; init; }
    public int IdUsuario { get; init; } = -1;
    public int IdVantor { get; init; } = -1;
    public int TeamId { get; init; } = -1;
    public int Level { get; init; } = -1;
    public int Patent { get; init; } = 1;
    public int PatentRomano { get; init; } = 1;
    public int FrameId { get; init; }
    public int BattleSoundId { get; init; }
    public bool Disconnected { get; init; }
    public bool Eliminated { get; init; }
    public int CardCount { get; init; }
}
