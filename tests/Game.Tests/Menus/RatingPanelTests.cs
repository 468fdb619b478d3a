/*
 * Exercises the star panel and the rating window that sit on one instantiated template. Panel
 * builds that pair inside a race rig, and the tests then send pointer events to nodes found by
 * name. Hovering only changes which stars are lit, releasing on a star selects it, and the accept
 * button turns the selection into a rating.
 */
using Engine;
using Game.Tests.Race;
using Ulvenca.RateUsManager;
using Ulvenca.Windows;

namespace Game.Tests.Menus;

[Collection(StaticStateCollection.Name)]
public sealed class RatingPanelTests
{
    /// <summary>
    /// Init runs before the window is switched off and on, so the last enabling happens with the
    /// windows manager already handed over.
    /// </summary>
    private static (RateMeMenu Menu, RateUsWindow Window) Panel(RaceRig race)
    {
        race.World.App.Platform = RuntimePlatform.Android;
        race.World.App.Identifier = "com.ulvenca.run";
        var window = EngineObject.Instantiate(race.World.Resources.Load<RateUsWindow>(RateUsWindowTemplate.Path)!);
        window.Init(new Node("windows").AddComponent<WindowsManager>());
        window.Node.SetActive(false);
        window.Node.SetActive(true);
        return (window.GetComponent<RateMeMenu>()!, window);
    }

    /// <summary>
    /// Compares colours, so it reads the stars only while they switch by colour; the sprite case
    /// below compares sprites instead.
    /// </summary>
    private static bool[] Lit(RateMeMenu menu) => menu.stars.Select(star => star.Color == menu.activeStarColor).ToArray();

    [Fact]
    public void The_panel_opens_with_five_stars_and_lights_the_stars_up_to_the_one_under_the_pointer()
    {
        using var race = new RaceRig();
        var (menu, _) = Panel(race);
        Assert.Equal(4, menu.selectedIndex);
        Assert.Equal([true, true, true, true, true], Lit(menu));

        Assert.True(EventSystem.Enter(Node.Find("Star2")!));
        Assert.Equal([true, true, false, false, false], Lit(menu));
        // The index counts from zero: hovering Star2 lights two stars but leaves the fifth (4)
        // selected until the release sets 1.
        Assert.Equal(4, menu.selectedIndex);
        Assert.True(EventSystem.Up(Node.Find("Star2")!));
        Assert.Equal(1, menu.selectedIndex);

        menu.switchType = StarSwitchType.Sprite;
        menu.activeStarSprite = new Sprite("lit");
        menu.OnPointerEnter(0);
        Assert.Equal([true, false, false, false, false], menu.stars.Select(star => star.Sprite == menu.activeStarSprite));
    }

    [Fact]
    public void The_panel_is_the_one_rating_window_the_windows_manager_finds_once_the_rewards_layer_registers_its_own()
    {
        using var race = new RaceRig();
        VelmoranthSDK.SdkTemplates.Register(race.World.Resources);

        var window = Assert.Single(race.World.Resources.LoadAll<RateUsWindow>(Ulvenca.Utils.UI.StandardWindowTemplates.Folder));
        Assert.NotNull(window.GetComponent<RateMeMenu>());
        Assert.Empty(window.ratingStars);
    }

    /// <summary>
    /// With no star touched the opening choice of five stands, so null opens the store; Star4 is
    /// the lowest that does.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("Star4", true)]
    [InlineData("Star3", false)]
    [InlineData("Star1", false)]
    public void Accepting_four_or_five_stars_opens_the_store_page_and_fewer_only_count_as_rated(string? star, bool store)
    {
        using var race = new RaceRig();
        var (_, window) = Panel(race);
        var rated = 0;
        window.OnGameRated += () => rated++;
        if (star != null) EventSystem.Up(Node.Find(star)!);

        // A star alone gives no rating: only the accept button does.
        Assert.Equal(0, rated);
        Assert.True(EventSystem.Click(Node.Find(RateMePanelTemplate.AcceptButton)!));

        Assert.Equal(1, rated);
        Assert.Equal(store ? [window.StorePageUrl] : [], race.World.App.OpenedUrls);
    }
}
