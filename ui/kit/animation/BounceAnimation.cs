using System.Collections;
using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

/// Shrinks the object while pressed and grows it back on release, on unscaled time. The
/// routines run on the routine runner's object, so they go on while this object is hidden.
public sealed class BounceAnimation : Behaviour
{
    public float animationDuration = 0.15f;

    /// The pressed scale as a factor of the resting one.
    public float scaleDownPercent = 0.9f;

    public AudioClipLink? clickSound;

    private Routine? _currentAnimation;
    private bool _clicked;
    private Vector3 _startScale;
    private ISoundManager? _soundManager;

    /// A press starts a new routine without stopping one that runs.
    public void Click()
    {
        App.Core!.Coroutine!.Begin(Press(), ref _currentAnimation);
        if (clickSound is not null)
        {
            var clip = clickSound.Value;
            if (clip)
            {
                var sounds = App.Core.GetCachedModule(ref _soundManager);
                if (sounds != null) sounds.PlayOnce(clip!, SoundType.SFX, 1f);
            }
        }
        _clicked = true;
    }

    public void Release()
    {
        if (!_clicked) return;
        App.Core!.Coroutine!.Begin(Unpress(), ref _currentAnimation);
        _clicked = false;
    }

    protected override void OnCreated() => _startScale = Transform.LocalScale;

    // Ends with the last scale set below t = 1.
    private IEnumerator Press()
    {
        var pressed = _startScale * scaleDownPercent;
        for (var t = 0f; t < 1f; t += Time.UnscaledDeltaTime / animationDuration)
        {
            Transform.LocalScale = Vector3.Lerp(_startScale, pressed, t);
            yield return null;
        }
    }

    private IEnumerator Unpress()
    {
        var pressed = _startScale * scaleDownPercent;
        for (var t = 0f; t < 1f; t += Time.UnscaledDeltaTime / animationDuration)
        {
            Transform.LocalScale = Vector3.Lerp(pressed, _startScale, t);
            yield return null;
        }
        Transform.LocalScale = _startScale;
    }
}
