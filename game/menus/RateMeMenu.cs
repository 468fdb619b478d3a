using Engine;
using Ulvenca.RateUsManager;

/// The five-star rating panel: it opens with five stars, lights the stars up to the one under the
/// pointer, and on accept sends four or five stars to the store page and fewer to the thanks.
public sealed class RateMeMenu : Behaviour
{
    private const int FirstHighRating = 3;

    public RateUsWindow? window;
    public Image[] stars = [];
    public StarSwitchType switchType;
    public Color activeStarColor;
    public Color inactiveStarColor;
    public Sprite? activeStarSprite;
    public Sprite? inactiveStarSprite;
    public int selectedIndex = -1;

    protected override void OnEnabled()
    {
        OnPointerEnter(4);
        selectedIndex = 4;
    }

    public void OnPointerEnter(int index)
    {
        for (var i = 0; i < stars.Length; i++)
        {
            var lit = i <= index;
            if (switchType == StarSwitchType.Color) stars[i].Color = lit ? activeStarColor : inactiveStarColor;
            else stars[i].Sprite = lit ? activeStarSprite : inactiveStarSprite;
        }
    }

    public void OnPointerUp(int index) => selectedIndex = index;

    public void OnAccept()
    {
        if (selectedIndex < FirstHighRating) window!.ShowRatedPopup();
        else window!.RedirectToStorePage();
    }
}
