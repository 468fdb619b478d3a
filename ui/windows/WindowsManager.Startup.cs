using Engine;
using Ulvenca.Core;

namespace Ulvenca.Windows;

public sealed partial class WindowsManager
{
    private void CollectCanvases()
    {
        foreach (var canvas in Node.GetComponentsInChildren<RootCanvas>())
        {
            _canvases.Add(canvas);
            canvas.ApplySafeArea();
        }
    }

    private void SetUpTopBar()
    {
        if (!topBarObject) return;
        var topBar = topBarObject!.GetComponent<ITopBar>();
        if (topBar == null) return;
        _topBar = topBar;
        topBar.Init();
        _topBarStartPos = topBar.LayoutRect.LocalPosition;
        _topBarParent = topBar.LayoutRect.Parent;
        topBar.IsShown = false;
    }

    private void CreateWindows()
    {
        var resources = App.ResourcesManager;
        if (resources != null) resources.LoadAll(windowsResourcesFolder, _allWindows);
        foreach (var template in _allWindows)
        {
            var type = template.GetType();
            if (_windowInstances.ContainsKey(type))
            {
                Log.Error("Ignoring window " + template.Name + " of type " + type.Name
                    + ". Already added! Remove the duplicate from Resources/" + windowsResourcesFolder);
                continue;
            }
            var instance = Instantiate(template);
            instance.Name = template.Name;
            try
            {
                instance.Init(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Log.Error("Window <b>" + instance.Name + "</b> not initialized! Exception was thrown. Ignoring...");
                instance.Node.SetActive(false);
                continue;
            }
            Place(instance, template);
            instance.SetHidden();
            _windowInstances.Add(type, instance);
            _registrationOrder.Add(instance);
        }
    }

    private void Place(Window instance, Window template)
    {
        var rect = instance.LayoutRect;
        rect.SetParent(FindCanvas(instance.CanvasType).LayoutRect, true);
        rect.LocalScale = Vector3.one;
        var fullScreen = instance.IsFullScreen;
        // Read without touching the template: it may still have a plain transform.
        var source = template.Transform as LayoutRect;
        rect.AnchoredPosition = fullScreen || source == null ? Vector2.zero : source.AnchoredPosition;
        rect.SizeOffset = fullScreen ? Vector2.zero : source == null ? rect.SizeOffset : source.SizeOffset;
    }

    private void NotifyAppInitialized()
    {
        foreach (var window in _registrationOrder) RunHook(window, WindowHook.OnAppInitialized);
    }

    /// The first root of the type; a missing one is made, kept across scenes like the windows on it.
    private RootCanvas FindCanvas(CanvasType type)
    {
        foreach (var canvas in _canvases)
        {
            if (canvas && canvas.Type == type) return canvas;
        }
        var node = new Node(type.ToString());
        node.AddComponent<LayoutRect>();
        node.AddComponent<Canvas>();
        RootScaler.AddTo(node);
        var root = node.AddComponent<RootCanvas>();
        root.Type = type;
        KeepAcrossScenes(node);
        _canvases.Add(root);
        Log.Warning(string.Format("Canvas root of type {0} not found. Creating default one", type));
        return root;
    }
}
