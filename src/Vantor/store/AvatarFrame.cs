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
    public Sprite? sprite { get => spriteMade.Get(); set => spriteMade.Set(value); }
    public SceneObject? frameTemplate { get => templateMade.Get(); set => templateMade.Set(value); }
    /// <summary>The avatar editor offers only visible frames.</summary>
    public bool isVisible = true;

    // The catalogue is made at start-up; its pictures and templates only when first shown.
    private MadeOnUse<Sprite> spriteMade;
    private MadeOnUse<SceneObject> templateMade;
    public Func<Sprite?> MakeSprite { init => spriteMade = new(value); }
    public Func<SceneObject?> MakeFrameTemplate { init => templateMade = new(value); }
}

/// <summary>One battle sound of the cosmetic catalogue, played when its owner's turn begins.</summary>
public class BattleSound
{
    public int id;
    public string Name = "name name";
    public string Description = "description description description description";
    public Engine.Audio.AudioClip? audioClip { get => clipMade.Get(); set => clipMade.Set(value); }
    /// <summary>The button picture in the avatar editor.</summary>
    public Sprite? sprite { get => spriteMade.Get(); set => spriteMade.Set(value); }
    public bool isVisible = true;

    // Synthesised when first played, drawn when first shown, not while the game starts.
    private MadeOnUse<Engine.Audio.AudioClip> clipMade;
    private MadeOnUse<Sprite> spriteMade;
    public Func<Engine.Audio.AudioClip?> MakeAudioClip { init => clipMade = new(value); }
    public Func<Sprite?> MakeSprite { init => spriteMade = new(value); }
}

/// <summary>A value given, or made by its maker on the first read.</summary>
internal struct MadeOnUse<T>(Func<T?>? make) where T : class
{
    private Func<T?>? make = make;
    private T? value;

    public T? Get()
    {
        if (make is { } m)
        {
            make = null;
            value = m();
        }
        return value;
    }

    public void Set(T? v)
    {
        make = null;
        value = v;
    }
}
