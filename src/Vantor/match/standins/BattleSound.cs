using Engine.Audio;

namespace Vantor;

/// <summary>Stand-in: one battle sound of the cosmetic catalogue, until the inventory is built.</summary>
public class BattleSound
{
    public int id;
    public AudioClip? audioClip;
}
