using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Ui;
using Quarnel;

namespace Vantor;

/// <summary>
/// The tap-to-play overlay of the mode-choice scene. A tap plays the click and fades the
/// overlay out over 0.5 s of game time; then the title music starts, the mode choice shows
/// and the overlay hides. Taps during the fade change nothing. The title greets a run once: a
/// player who comes back to the mode choice from the set-up or a match lands on the choice
/// itself, so the first click there reaches it.
/// </summary>
public class InitialSceneController : MyDebugableComponent
{
    public const float MusicVolume = 0.6f;
    /// <summary>The low point of the prompt's pulse: faint enough to be seen breathing, never too faint to read.</summary>
    public const float PromptLeastAlpha = 0.8f;

    public SceneObject? chooseModePanel;
    public AudioClip? BGM_Initial;
    /// <summary>The call to tap, pulsing while the overlay waits.</summary>
    public Text? prompt;

    private Routine? fading;

    public bool IsFading => fading is { IsRunning: true };

    /// <summary>The title has been tapped away in this run.</summary>
    public static bool Passed { get => PassedSlot.Value; set => PassedSlot.Value = value; }
    private static readonly HostLocal<bool> PassedSlot = new();

    protected override void Start()
    {
        if (Passed)
        {
            if (chooseModePanel.Exists()) chooseModePanel.SetActive(true);
            SceneObject.SetActive(false);
            return;
        }
        if (prompt.Exists()) StartRoutine(RoutineUtil.CreateInfiniteBouncyRoutine(1.1f, p => prompt.SetAlpha(PromptLeastAlpha + (1 - PromptLeastAlpha) * p)));
    }

    public void OnClickToPlay()
    {
        if (IsFading || !IsActiveAndEnabled) return;
        fading = StartRoutine(FadeOut());
    }

    private IEnumerator FadeOut()
    {
        Audio.Play("Click", 1f, 1f, true);
        var group = GetComponent<CanvasGroup>();
        float a0 = group.Exists() ? group.Alpha : 1f;
        float t = 0;
        if (group.Exists()) group.Alpha = a0;
        yield return null;
        while (true)
        {
            t += Time.DeltaTime * 2;
            if (t >= 1)
            {
                if (BGM_Initial is not null) Audio.PlayBGM(BGM_Initial, MusicVolume, 1f, true);
                if (chooseModePanel.Exists()) chooseModePanel.SetActive(true);
                Passed = true;
                // Hidden last: hiding the overlay ends this routine.
                SceneObject.SetActive(false);
                yield break;
            }
            if (group.Exists()) group.Alpha = a0 * (1 - t);
            yield return null;
        }
    }
}
