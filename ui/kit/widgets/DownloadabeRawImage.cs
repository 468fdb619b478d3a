using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

/// A raw image filled from a texture promise, with a spinner while it waits and a fallback
/// when there is nothing to download.
public sealed class DownloadabeRawImage : Behaviour
{
    /// Optional.
    public Transform? loadingIcon;
    public Texture2D? fallbackTexture;

    private RawImage? _image;
    private int _setUps;

    public RawImage Image
    {
        get
        {
            if (!_image) _image = GetComponent<RawImage>();
            return _image!;
        }
    }

    /// A failed promise leaves the image disabled and the spinner turning.
    public void SetUp(IPromise<Texture2D>? promise)
    {
        // A recycled row is set up again before its earlier download ends; that one must not land here.
        var setUp = ++_setUps;
        if (promise == null)
        {
            Image.Enabled = true;
            Image.Texture = fallbackTexture;
            SetSpinner(false);
            return;
        }
        SetSpinner(true);
        Image.Enabled = false;
        promise.Done(texture =>
        {
            if (!this || setUp != _setUps) return;
            Image.Enabled = true;
            Image.Texture = texture;
            SetSpinner(false);
        });
    }

    protected override void OnFrame()
    {
        if (loadingIcon && loadingIcon!.Node.ActiveInHierarchy)
            loadingIcon.Rotate(new Vector3(0f, 0f, 360f * Time.UnscaledDeltaTime));
    }

    private void SetSpinner(bool active)
    {
        if (loadingIcon) loadingIcon!.Node.SetActive(active);
    }
}
