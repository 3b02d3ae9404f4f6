using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>One avatar frame of the cosmetic catalogue: its button picture and the object laid over an avatar.</summary>
public class AvatarFrame
{
    public int id;
    public string Name = "name name";
    public string Description = "description description description description";
    /// <summary>The button picture in the avatar editor.</summary>
    public Sprite? sprite;
    public SceneObject? frameTemplate;
    /// <summary>The avatar editor offers only visible frames.</summary>
    public bool isVisible = true;
}

/// <summary>One battle sound of the cosmetic catalogue, played when its owner's turn begins.</summary>
public class BattleSound
{
    public int id;
    public string Name = "name name";
    public string Description = "description description description description";
    public Engine.Audio.AudioClip? audioClip;
    /// <summary>The button picture in the avatar editor.</summary>
    public Sprite? sprite;
    public bool isVisible = true;
}
