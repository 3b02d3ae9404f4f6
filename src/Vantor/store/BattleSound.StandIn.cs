using Engine.Audio;

namespace Vantor;

/// <summary>One battle sound of the cosmetic catalogue.</summary>
[StandIn("the catalogue's battle-sound record")]
public class BattleSound
{
    public int id;
    public AudioClip? audioClip;
}
