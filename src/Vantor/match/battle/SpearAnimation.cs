/*
 * Plays one spear throw as a timed routine, in one of two modes chosen by moveProjectil. When it
 * is true, a detached copy of PillumObj flies forward, shrinks and is destroyed, while the hand's
 * spear stays hidden until the next throw or reset. When it is false, PillumObj itself is shown,
 * shrinks after a wait, and Fixing then grows PillumObjFix in its place. ResetPillum restores the
 * starting state of PillumObj for either mode.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Vantor.Zolt;

/// <summary>A figure's spear: thrown at the enemy as a flying copy (or shown stuck), then back in the hand.</summary>
public class SpearAnimation : MyDebugableComponent
{
    public SceneObject? PillumObj;
    public SceneObject? PillumObjFix;
    public float delayTime = 0.55f;
    public SceneObject? effectTemplate;
    /// <summary>Distance a flying copy moves each frame.</summary>
    public float vel1 = 0.35f;
    public bool moveProjectil;

    /// <summary>Received by name from the soldiers view before a throw.</summary>
    public void InitializePillum(Transform defensor)
    {
        if (moveProjectil && PillumObj.Exists()) PillumObj.SetActive(true);
        StartRoutine(Throw(defensor));
    }

    /// <summary>Received by name from the soldiers view when a battle is laid out.</summary>
    public void ResetPillum(Transform defensor)
    {
        if (!PillumObj.Exists()) return;
        if (moveProjectil) PillumObj.SetActive(true);
        else
        {
            PillumObj.SetActive(false);
            PillumObj.Transform.LocalScale = Vector3.One;
        }
    }

    private IEnumerator Throw(Transform defensor)
    {
        yield return new WaitForSeconds(delayTime);
        if (!PillumObj.Exists() || !defensor.Exists()) yield break;
        if (moveProjectil)
        {
            // The copy leaves the hierarchy first, then takes the world pose; with no parent, its
            // local scale must be the source's LossyScale to look the same size.
            var copy = SceneObject.Instantiate(PillumObj);
            copy.Transform.SetParent(null, false);
            copy.Transform.Position = PillumObj.Transform.Position;
            copy.Transform.Rotation = PillumObj.Transform.Rotation;
            copy.Transform.LocalScale = PillumObj.Transform.LossyScale;
            PillumObj.SetActive(false);
            // Flight time comes from distance, not contact: 8 units give 8 / 20 * 0.5 = 0.2 s,
            // while vel1 sets the travel per frame.
            float t = Vector3.Distance(copy.Transform.Position, defensor.Position) / 20f * 0.5f;
            while (t > 0)
            {
                yield return null;
                if (!copy.Exists()) yield break;
                copy.Transform.Position += copy.Transform.Forward * vel1;
                t -= Host.Clock.DeltaTime;
            }
            bool gone = false;
            copy.Transform.TweenLocalScale(Vector3.Zero, 0.15f).OnComplete(() =>
            {
                gone = true;
                if (copy.Exists()) SceneObject.Destroy(copy);
            });
            while (!gone && copy.Exists()) yield return null;
            // The next spear is in the hand again by the next battle's reset.
        }
        else
        {
            PillumObj.SetActive(true);
            if (PillumObjFix.Exists()) PillumObjFix.SetActive(false);
            // Only a wait, as nothing moves here: 11 units give 11 / 55 * 0.5 = 0.1 s.
            float t = Vector3.Distance(PillumObj.Transform.Position, defensor.Position) / 55f * 0.5f;
            while (t > 0)
            {
                yield return null;
                t -= Host.Clock.DeltaTime;
            }
            PillumObj.Transform.TweenLocalScale(Vector3.Zero, 0.1f).OnComplete(() => { if (this.Exists()) StartRoutine(Fixing()); });
        }
    }

    private IEnumerator Fixing()
    {
        yield return new WaitForSeconds(0.5f);
        if (PillumObjFix.Exists())
        {
            // Starts from zero so that the tween has something to grow.
            PillumObjFix.Transform.LocalScale = Vector3.Zero;
            PillumObjFix.SetActive(true);
            PillumObjFix.Transform.TweenLocalScale(Vector3.One, 0.2f);
        }
        if (PillumObj.Exists())
        {
            // Hidden before its scale is restored, ready to appear full size at the next throw.
            PillumObj.SetActive(false);
            PillumObj.Transform.LocalScale = Vector3.One;
        }
    }
}
