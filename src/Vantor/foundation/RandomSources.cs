using System.Security.Cryptography;
using Engine;

namespace Vantor;

/// <summary>
/// The game's two random sources. <see cref="Match"/> serves everything that changes an
/// outcome (dice, deals, shuffles of the rules, bot choices); <see cref="Cosmetic"/> serves
/// views only, so turning an animation on or off never moves a die. Both are seeded from
/// --seed when given, so a whole offline match can be replayed.
/// </summary>
public static class RandomSources
{
    // Keeps the two streams apart when both come from one seed.
    private const ulong CosmeticSalt = 0x5EED_C05E_7EC5_0001UL;

    public static GameRandom Match { get => MatchSlot.Value; private set => MatchSlot.Value = value; }
    private static readonly HostLocal<GameRandom> MatchSlot = new(() => new(FreshSeed()));
    public static GameRandom Cosmetic { get => CosmeticSlot.Value; private set => CosmeticSlot.Value = value; }
    private static readonly HostLocal<GameRandom> CosmeticSlot = new(() => new(FreshSeed()));

    private static ulong FreshSeed() => BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));

    /// <summary>Reseeds both sources; null draws fresh unpredictable seeds.</summary>
    public static void Seed(ulong? seed)
    {
        if (seed is { } s)
        {
            Match = new GameRandom(s);
            Cosmetic = new GameRandom(s ^ CosmeticSalt);
        }
        else
        {
            Match = new GameRandom(FreshSeed());
            Cosmetic = new GameRandom(FreshSeed());
        }
    }
}
