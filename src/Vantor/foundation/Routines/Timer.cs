using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;
using Vantor;

/// <summary>
/// Counts whole seconds of game time and shows them as "h:m:s", leaving out a zero hour or
/// minute part (75 s reads 1:15, 3605 s reads 1:5). It starts when its scene starts, or when
/// the host's event flag is raised, which every timer shares.
/// </summary>
public class Timer : MyDebugableComponent
{
    public enum Options { NONE = 0, onStart = 1, onEvent = 2 }

    public Options startOption;
    public Text? textPro;
    public Text? text;
    public string totalTime = "0";
    public int seconds;
    public int minutes;
    public int hours;
    public bool blockEventStart;

    public static bool isEventStart { get => isEventStartSlot.Value; set => isEventStartSlot.Value = value; }
    private static readonly HostLocal<bool> isEventStartSlot = new();

    private bool counting;

    /// <summary>Raises the shared start flag; a timer waiting for it starts on its next frame.</summary>
    public static void StartCount() => isEventStart = true;

    protected override void Start()
    {
        if (textPro.Exists()) textPro.Value = "0";
        if (text.Exists()) text.Value = "0";
        switch (startOption)
        {
            case Options.onStart: BeginCounting(); break;
            case Options.onEvent: isEventStart = true; break;
        }
    }

    protected override void Update()
    {
        if (isEventStart && !blockEventStart) BeginCounting();
    }

    protected override void OnDisable() => counting = false; // the count stops with the object

    private void BeginCounting()
    {
        if (counting) return;
        counting = true;
        StartRoutine(TimerCount());
    }

    private IEnumerator TimerCount()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            seconds++;
            if (seconds >= 60)
            {
                seconds = 0;
                minutes++;
                if (minutes >= 60)
                {
                    minutes = 0;
                    hours++;
                }
            }
            totalTime = (hours > 0 ? N(hours) + ":" : "") + (minutes > 0 ? N(minutes) + ":" : "") + N(seconds);
            ShowTime();
        }
    }

    public void ShowTime()
    {
        if (textPro.Exists()) textPro.Value = totalTime;
        if (text.Exists()) text.Value = totalTime;
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Lets its panel's group catch pointer input 2 s of game time after it starts.</summary>
public class WaitToInteractive : MyDebugableComponent
{
    public const float Delay = 2f;

    protected override void Start() => Invoke(nameof(ActivateRaycasts), Delay);

    public void ActivateRaycasts()
    {
        var group = GetComponent<CanvasGroup>();
        if (group.Exists()) group.BlocksRaycasts = true;
    }
}
