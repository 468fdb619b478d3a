/*
 * Checks the slider, text input, toggle and scroll view through their public properties. Most
 * tests build one control on a root canvas, change a property and read back the value, the events
 * raised or the resulting screen geometry. Clicks go through the event system, and label
 * visibility is read from the screen dump. The expected positions rest on a 1080 x 1920 screen
 * whose centre is (540, 960).
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ControlTests
{
    [Theory]
    [InlineData(0f, 100f, false, 150f, 100f)]
    [InlineData(0f, 100f, false, -3f, 0f)]
    [InlineData(0f, 100f, false, 42.5f, 42.5f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(5f, 10f, true, 0f, 5f)]
    public void A_slider_keeps_its_value_in_range(float min, float max, bool whole, float set, float expected)
    {
        using var w = new WorldRig();
        var slider = UiScene.Centered("slider", UiScene.RootCanvas().Transform, 100f, 10f).AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        // Read after the range is set, because moving a limit can itself move the value.
        var before = slider.Value;
        var changes = new List<float>();
        // Added last, so that changes made by the set-up above are not recorded.
        slider.ValueChanged.AddListener(changes.Add);

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        // The event is expected only for a real change: setting -3 on a slider that already stands
        // at 0 clamps back to 0 and reports nothing.
        Assert.Equal(before == expected ? [] : new[] { expected }, changes);
    }

    [Fact]
    public void Narrowing_the_range_pulls_the_value_in()
    {
        using var w = new WorldRig();
        var slider = UiScene.Centered("slider", UiScene.RootCanvas().Transform, 100f, 10f).AddComponent<Slider>();
        slider.MaxValue = 100f;
        slider.Value = 80f;

        // Only the limit changes here; the value has to drop from 80 to 50 by itself, which puts
        // it at the full fraction of 1.
        slider.MaxValue = 50f;

        Assert.Equal(50f, slider.Value);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void The_handle_stands_across_the_slider_at_the_value_s_fraction()
    {
        using var w = new WorldRig();
        var bar = UiScene.Centered("slider", UiScene.RootCanvas().Transform, 400f, 20f);
        var slider = bar.AddComponent<Slider>();
        slider.MaxValue = 100f;
        var handle = UiScene.Element("handle", bar, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 20f));
        slider.HandleImage = handle.AddComponent<Image>();

        // The handle's centre lands at 340 + 100 = 440, so its 20 pixel box starts at 430.
        slider.Value = 25f;

        // The bar spans 340..740 on the screen; a quarter of it is 100 pixels in.
        Assert.Equal(new Rect(430f, 950f, 20f, 20f), handle.GetScreenRect());
    }

    /// <summary>
    /// A limit of 0 means no limit, as the last case shows.
    /// </summary>
    [Theory]
    [InlineData(12, "Player", "Player")]
    [InlineData(3, "Player", "Pla")]
    [InlineData(0, "A much longer name", "A much longer name")]
    public void A_text_input_keeps_at_most_its_character_limit(int limit, string typed, string kept)
    {
        using var w = new WorldRig();
        var input = UiScene.Centered("input", UiScene.RootCanvas().Transform, 300f, 60f).AddComponent<TextInput>();
        input.CharacterLimit = limit;

        input.Text = typed;

        Assert.Equal(kept, input.Text);
    }

    [Fact]
    public void Lowering_the_limit_cuts_the_text()
    {
        using var w = new WorldRig();
        var input = UiScene.Centered("input", UiScene.RootCanvas().Transform, 300f, 60f).AddComponent<TextInput>();
        input.Text = "Longer text";

        input.CharacterLimit = 6;

        Assert.Equal("Longer", input.Text);
    }

    [Fact]
    public void A_text_input_shows_its_text_in_its_label_and_its_placeholder_only_while_empty_also_as_a_copy()
    {
        using var w = new WorldRig();
        var field = UiScene.Centered("field", UiScene.RootCanvas().Transform, 400f, 80f);
        field.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 1f);
        var input = field.AddComponent<TextInput>();
        var text = UiScene.Centered("Text", field, 380f, 60f).AddComponent<Label>();
        var placeholder = UiScene.Centered("Placeholder", field, 380f, 60f).AddComponent<Label>();
        placeholder.Text = "Enter your name";
        input.TextLabel = text;
        input.Placeholder = placeholder;
        input.CharacterLimit = 6;

        var empty = ScreenCapture.Dump();
        // The limit counts raw characters, tags included, so six of them leave "<b>Pla".
        input.Text = "<b>Player</b> One";
        var typed = ScreenCapture.Dump();
        // The copy's label and placeholder references must lead to its own children; emptying the
        // copy would otherwise change the original's labels, which the last assertion rules out.
        var copy = EngineObject.Instantiate(field.Node).GetComponent<TextInput>()!;
        copy.Text = "";

        Assert.Contains("Label \"Placeholder\"", empty);
        Assert.DoesNotContain("Label \"Text\"", empty);
        // A 380 x 60 box centred on (540, 960) starts at (350, 930).
        Assert.Contains("Label \"Text\" 350,930 380x60 #FFFFFF \"<b>Pla\" 36 UpperLeft", typed);
        Assert.DoesNotContain("Placeholder", typed);
        Assert.Equal("<b>Pla", text.Text);
        Assert.Equal(("", true), (copy.TextLabel!.Text, copy.Placeholder!.Enabled));
        Assert.Equal(("<b>Pla", false), (text.Text, placeholder.Enabled));
    }

    [Fact]
    public void A_toggle_flips_on_click_only_while_interactable()
    {
        using var w = new WorldRig();
        var toggle = UiScene.Centered("toggle", UiScene.RootCanvas().Transform, 60f, 60f).AddComponent<Toggle>();
        var states = new List<bool>();
        toggle.ValueChanged.AddListener(states.Add);

        EventSystem.Click(toggle.Node);
        toggle.Interactable = false;
        // This click must neither flip the toggle back nor add a second entry to the list.
        EventSystem.Click(toggle.Node);

        Assert.True(toggle.IsOn);
        Assert.Equal([true], states);
    }

    [Fact]
    public void A_scroll_view_maps_its_position_onto_the_content()
    {
        using var w = new WorldRig();
        var view = UiScene.Centered("list", UiScene.RootCanvas().Transform, 300f, 500f).AddComponent<ScrollView>();
        // Anchored to the top edge and 2000 tall in a 500 tall view, the content can travel 1500
        // units.
        var content = UiScene.Element("content", view.Transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 2000f));
        content.Pivot = new Vector2(0f, 1f);
        view.Content = content;

        Assert.Equal(new Vector2(0f, 1f), view.NormalizedPosition);
        view.NormalizedPosition = new Vector2(0f, 0.5f);

        // Position 1 is the top and 0 the bottom, so 0.5 moves the content up by half of 1500.
        Assert.Equal(new Vector2(0f, 750f), content.AnchoredPosition);
        content.AnchoredPosition = new Vector2(0f, 1500f);
        Assert.Equal(0f, view.NormalizedPosition.y, 4);
    }
}
