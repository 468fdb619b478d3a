using Engine;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Ulvenca.Windows;

/// The windows manager's object as the module manifest names it: the manager, a HUD root and a
/// Window root drawn above it, each fitted to the safe area, and the top bar with the Dravels
/// balance beside the Dravels mark on the Window root.
public static class WindowsManagerTemplate
{
    public const string Path = "Modules/WindowsManager";

    public static void Register(ResourceRegistry resources) => resources.RegisterTemplate(Path, Build);

    private static Node Build()
    {
        var root = new Node("WindowsManager");
        var manager = root.AddComponent<WindowsManager>();
        RootOf(root, CanvasType.HUD);
        var windowRoot = RootOf(root, CanvasType.Window);
        manager.topBarObject = TopBar(windowRoot.LayoutRect);
        return root;
    }

    private static RootCanvas RootOf(Node manager, CanvasType type)
    {
        var node = new Node(type.ToString());
        node.AddComponent<Canvas>().LayoutRect.SetParent(manager.Transform, false);
        RootScaler.AddTo(node);
        var canvas = node.AddComponent<RootCanvas>();
        canvas.Type = type;
        var safeArea = new Node("SafeArea").AddComponent<LayoutRect>();
        safeArea.SetParent(node.Transform, false);
        canvas.safeAreaRect = Stretched(safeArea);
        return canvas;
    }

    private static Node TopBar(Transform parent)
    {
        var node = new Node("TopBar");
        var rect = node.AddComponent<Canvas>().LayoutRect;
        rect.SetParent(parent, false);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.one;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = Vector2.zero;
        rect.SizeOffset = new Vector2(0f, 160f);
        node.AddComponent<Image>().Color = UiPalette.Dark;
        node.AddComponent<TopBar>();

        var balance = new Node("Balance");
        var balanceRect = balance.AddComponent<LayoutRect>();
        balanceRect.SetParent(rect, false);
        balanceRect.AnchorMin = Vector2.one;
        balanceRect.AnchorMax = Vector2.one;
        balanceRect.AnchoredPosition = new Vector2(-220f, -80f);
        balanceRect.SizeOffset = new Vector2(400f, 120f);
        var wallet = balance.AddComponent<WalletView>();
        var mark = new Node("Mark").AddComponent<Image>();
        mark.LayoutRect.SetParent(balanceRect, false);
        mark.LayoutRect.AnchoredPosition = new Vector2(-160f, 0f);
        mark.LayoutRect.SizeOffset = new Vector2(72f, 72f);
        mark.Color = UiPalette.Dravels;
        mark.Sprite = DrawnPictures.Dravels();
        var amount = new Node("Amount").AddComponent<Label>();
        amount.LayoutRect.SetParent(balanceRect, false);
        amount.LayoutRect.AnchoredPosition = new Vector2(50f, 0f);
        amount.LayoutRect.SizeOffset = new Vector2(300f, 120f);
        amount.Text = "0";
        amount.Color = UiPalette.Dravels;
        amount.FontSize = 48f;
        amount.Alignment = Alignment.MiddleLeft;
        wallet.amountText = amount;
        return node;
    }

    private static LayoutRect Stretched(LayoutRect rect)
    {
        rect.AnchorMin = Vector2.zero;
        rect.AnchorMax = Vector2.one;
        rect.SizeOffset = Vector2.zero;
        return rect;
    }
}
