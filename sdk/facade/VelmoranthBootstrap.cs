using Engine;
using Ulvenca.ProgressTracker.UI;

namespace VelmoranthSDK;

/// Starts the SDK when its object is created, and shows that object only while this build is live.
/// The object is also the button that opens the progress window.
public sealed class VelmoranthBootstrap : Behaviour
{
    protected override void OnCreated()
    {
        if (!GetComponent<OpenProgressTrackerButton>()) AddComponent<OpenProgressTrackerButton>();
        Node.SetActive(false);
        Velmoranth.Init(OnInitialized, OnFailed);
    }

    private void OnInitialized()
    {
        Log.Info("Velmoranth initialized");
        var isLive = Velmoranth.IsLive;
        if (!this) return;
        Node.SetActive(isLive.Value);
        isLive.OnValueChanged += Follow;
    }

    private void Follow(bool live)
    {
        if (this) Node.SetActive(live);
    }

    private static void OnFailed(Exception? error) =>
        Log.Error("Velmoranth initialization failed: " + (error == null ? "" : error.Message));
}
