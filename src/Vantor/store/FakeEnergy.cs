using System.Collections;
using Engine;
using Engine.Board;
using Engine.Ui;

/// <summary>A count-up of the energy display: one unit at a time, every 0.2 s of game time, replaying the icon's animation.</summary>
public class FakeEnergy : MyDebugableComponent
{
    public const string AnimationState = "FakeEnergy_Anima";
    public const float StepSeconds = 0.2f;

    public Animator? animaFakeEnergy;
    public Text? textEnergy;
    public int currentEnergy;

    public void CallFakeEffect(int currentEnergy, int energyBonus)
    {
        this.currentEnergy = currentEnergy;
        StartRoutine(CountUp(energyBonus));
    }

    private IEnumerator CountUp(int energyBonus)
    {
        for (int i = 0; i < energyBonus; i++)
        {
            currentEnergy++;
            animaFakeEnergy?.Play(AnimationState);
            if (textEnergy.Exists()) textEnergy.Value = currentEnergy.ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(StepSeconds);
        }
    }
}
