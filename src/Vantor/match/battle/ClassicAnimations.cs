/*
 * Drives one figure's animator and keeps its flags and muzzle effect in step with the state the
 * animator is really in. Each Update turns at most one force flag into animator parameters, then
 * AnimDetector compares the current state with the last one seen and runs the leave and enter
 * work. Fatality scripts a duel by raising those same force flags over time, so its moves take the
 * path of any other forced move.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Board;

namespace Vantor.Zolt;

/// <summary>
/// A figure's moves on the classic map and in the fatality scene: forced moves by flag, the
/// muzzle fire while shooting, and the flag pairs that follow the state machine's current state.
/// </summary>
public class ClassicAnimations : MyDebugableComponent
{
    public SceneObject? shootFx;
    public bool atack, lockAtack, reload, lockReload, defend, lockDefend, die, lockDie, hit, lockHit;
    public bool lockPositionSet;
    public bool isTank;
    public bool fatalityAtacker, fatalityDefense;
    public bool fatalityAnimationPlay;
    public bool forceAtack, forceDefend, forceDie, forceHit;
    public Animator? anim;
    public Vector3 posInitial, rotInitial;

    private string? lastState;

    protected override void Start()
    {
        // With lockPositionSet the spawn pose is not recorded, and leaving Death does not restore
        // it either.
        if (!lockPositionSet)
        {
            posInitial = Transform.Position;
            rotInitial = Transform.EulerAngles;
        }
        anim ??= GetComponent<Animator>();
    }

    protected override void Update()
    {
        // One flag is used up per frame, in the order attack, defend, die, hit; a second raised
        // flag stays set and plays on a later frame.
        if (forceAtack) { forceAtack = false; AnimStartAtack(); }
        else if (forceDefend) { forceDefend = false; AnimDefend(); }
        else if (forceDie) { forceDie = false; AnimDie(); }
        else if (forceHit) { forceHit = false; AnimHit(); }
        AnimDetector();
        if (fatalityAnimationPlay)
        {
            fatalityAnimationPlay = false;
            if (fatalityAtacker || fatalityDefense) StartRoutine(Fatality());
        }
    }

    public void AnimStartAtack()
    {
        if (!anim.Exists()) return;
        anim.SetInteger("power", 1);
        anim.SetTrigger("atack");
        Invoke(AnimStopAtack, 1, nameof(AnimStopAtack));
    }

    public void AnimStopAtack()
    {
        if (anim.Exists()) anim.SetInteger("power", 0);
    }

    public void AnimDefend() { if (anim.Exists()) anim.SetTrigger("defend"); }
    public void AnimDie() { if (anim.Exists()) anim.SetTrigger("die"); }
    public void AnimHit() { if (anim.Exists()) anim.SetTrigger("hit"); }

    /// <summary>Keeps one flag pair per state of the state machine and acts on entering and leaving.</summary>
    public void AnimDetector()
    {
        if (!anim.Exists()) return;
        string? now = anim.CurrentState;
        // Work happens only on a change of state, so a state that restarts itself goes unnoticed.
        if (now == lastState) return;
        // Leaving comes before entering, so a stop queued by the old state can still be cancelled
        // by StartShooting.
        switch (lastState)
        {
            case SoldierArt.Melee: defend = lockDefend = false; break;
            case SoldierArt.Shot:
                atack = lockAtack = false;
                // Shot left after 0.1 s puts the effect out at about 0.2 s, ahead of the 0.35 s
                // limit; a tank keeps its full 1.5 s from entry.
                if (!isTank) Invoke(StopShooting, 0.1f, nameof(StopShooting));
                break;
            case SoldierArt.Reload: reload = lockReload = false; break;
            case SoldierArt.Hit: hit = lockHit = false; break;
            case SoldierArt.Death:
                die = lockDie = false;
                if (!lockPositionSet) ResetPosition();
                break;
        }
        switch (now)
        {
            case SoldierArt.Melee: defend = lockDefend = true; break;
            case SoldierArt.Shot:
                atack = lockAtack = true;
                StartShooting();
                break;
            case SoldierArt.Reload: reload = lockReload = true; break;
            case SoldierArt.Hit: hit = lockHit = true; break;
            case SoldierArt.Death: die = lockDie = true; break;
        }
        lastState = now;
    }

    public void StartShooting()
    {
        if (!shootFx.Exists()) return;
        shootFx.SetActive(true);
        // Drops a stop still pending from an earlier shot, which would cut this one short.
        CancelInvoke(nameof(StopShooting));
        Invoke(StopShooting, isTank ? 1.5f : 0.35f, nameof(StopShooting));
    }

    public void StopShooting()
    {
        if (shootFx.Exists()) shootFx.SetActive(false);
    }

    public void ResetPosition()
    {
        Transform.Position = posInitial;
        Transform.Rotation = MathUtil.Euler(rotInitial);
    }

    /// <summary>
    /// Attacker and defender each run their own copy: at 0.5 s one attacks and the other defends,
    /// at 2 s one attacks again and the other dies.
    /// </summary>
    public IEnumerator Fatality()
    {
        yield return new WaitForSeconds(0.5f);
        if (fatalityAtacker) forceAtack = true;
        if (fatalityDefense) forceDefend = true;
        yield return new WaitForSeconds(1.5f);
        if (fatalityAtacker) forceAtack = true;
        if (fatalityDefense) forceDie = true;
    }
}
