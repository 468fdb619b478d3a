/*
 * Runs one write, read and overwrite cycle often enough for JsonRecords to change how it reaches
 * fields, and requires identical results throughout. The records mix a class, a private marked
 * field, a nested struct and a list.
 */
namespace Engine.Tests;

/// Record fields are reached through reflection at first and through compiled accessors once used
/// often; both must read and write the same.
public sealed class JsonRecordsAccessorTests
{
    [Serializable]
    private sealed class Often
    {
        public int count;
        [Serialized] private string _label = "";
        public Part part;
        public List<int> numbers = [];

        public string Label
        {
            get => _label;
            set => _label = value;
        }
    }

    [Serializable]
    private struct Part
    {
        public float ratio;
        public bool on;
    }

    [Fact]
    public void Records_read_and_write_the_same_before_and_after_their_fields_are_compiled()
    {
        // Each pass uses fresh values, so a stale or swapped accessor shows up. For i = 3 the text
        // holds count 3, label "n3", ratio 1.5, on false and numbers [3,-3].
        for (var i = 0; i < 1100; i++)
        {
            var record = new Often { count = i, Label = "n" + i, part = new Part { ratio = i / 2f, on = i % 2 == 0 }, numbers = [i, -i] };
            var text = JsonRecords.ToJson(record);
            var expected = $$"""{"count":{{i}},"_label":"n{{i}}","part":{"ratio":{{(i / 2f).ToString(System.Globalization.CultureInfo.InvariantCulture)}},"on":{{(i % 2 == 0 ? "true" : "false")}}},"numbers":[{{i}},{{-i}}]}""";
            Assert.Equal(expected, text);

            var back = JsonRecords.FromJson<Often>(text)!;
            Assert.Equal((i, "n" + i, i / 2f, i % 2 == 0), (back.count, back.Label, back.part.ratio, back.part.on));
            Assert.Equal([i, -i], back.numbers);

            // Boxing matters here: the overwrite changes the struct inside the box, and "on",
            // absent from the text, must stay true.
            object box = new Part { on = true };
            JsonRecords.FromJsonOverwrite($$"""{"ratio":{{i}}}""", box);
            Assert.Equal(new Part { ratio = i, on = true }, (Part)box);
        }
    }
}
