/*
 * Checks that a Text filled through SetCharacters behaves as one given a string through Content.
 * One test compares both ways side by side, reading back the characters and the line layout.
 * Another counts measuring calls to tell a reused layout from one built again, and the last makes
 * sure an instantiated copy does not share its characters with the template.
 */
using TestSupport;

namespace Platform.Tests.UI;

public class TextCharactersTests
{
    // Counts the characters measured, so a test sees whether a layout was built again.
    private sealed class CountingMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Grows with Advance calls alone, since LineHeight leaves it as it is. An unchanged count
        /// after GetLayout thus means that no character was measured again.
        /// </summary>
        public int Measured;

        public float Advance(int codepoint, float fontSize)
        {
            Measured++;
            return fontSize * 0.5f;
        }

        public float LineHeight(float fontSize) => fontSize;
    }

    public static TheoryData<string[]> Sequences => new()
    {
        { ["12.5"] },
        { ["12.5", "7", "123456.7"] },                          // shorter, then longer than the first buffer
        { ["1", "a much longer text than sixteen characters", "2"] },
        { ["same", "same"] },
        { ["", "x", ""] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Characters_set_in_place_read_back_as_the_content_and_lay_out_as_a_string_would(string[] sequence)
    {
        using var host = new TestHost();
        var text = new SceneObject("Label").AddComponent<Text>();
        var reference = new SceneObject("Reference").AddComponent<Text>();
        // The same two components go through the whole sequence, so each value meets what the
        // previous one left behind. After "123456.7" follows "7", for instance, leftover
        // characters would show up in the read-back or in the line lengths.
        foreach (var value in sequence)
        {
            text.SetCharacters(value.ToCharArray());
            reference.Content = value;

            Assert.Equal(value, text.Characters.ToString());
            Assert.Equal(value, text.Content);
            // Start, length and width are compared, so the line breaks must agree as well as the
            // text.
            var lines = text.GetLayout(FixedWidthMeasurer.Instance, 60f, 100f).Lines.Select(l => (l.Start, l.Length, l.Width)).ToList();
            var expected = reference.GetLayout(FixedWidthMeasurer.Instance, 60f, 100f).Lines.Select(l => (l.Start, l.Length, l.Width));
            Assert.Equal(expected, lines);
        }
    }

    [Fact]
    public void The_layout_is_built_again_only_when_the_characters_change_whichever_way_they_were_set()
    {
        using var host = new TestHost();
        var text = new SceneObject("Distance").AddComponent<Text>();
        var measurer = new CountingMeasurer();
        text.SetCharacters("10.5");
        text.GetLayout(measurer, 200f, 50f);
        // The baseline after the first build. The two calls that follow must leave the count here,
        // although one sets equal characters in place and the other as a string.
        int built = measurer.Measured;

        text.SetCharacters("10.5");
        text.GetLayout(measurer, 200f, 50f);
        text.Content = "10.5";                 // the same characters as a string
        text.GetLayout(measurer, 200f, 50f);
        Assert.Equal(built, measurer.Measured);

        // The same length with one character changed, so a comparison of lengths alone would miss
        // it.
        text.SetCharacters("10.6");
        text.GetLayout(measurer, 200f, 50f);
        Assert.True(measurer.Measured > built);

        // A new baseline, so that the growth checked below can come only from the switch to a
        // string.
        built = measurer.Measured;
        text.Content = "11";
        Assert.Equal("11", text.Characters.ToString());
        text.GetLayout(measurer, 200f, 50f);
        Assert.True(measurer.Measured > built);
    }

    [Fact]
    public void A_copy_of_a_text_set_in_place_shows_the_same_characters_and_changes_on_its_own()
    {
        using var host = new TestHost();
        var template = new ObjectTemplate("Marker");
        var original = template.Root.AddComponent<Text>();
        original.SetCharacters("+1");

        var copy = SceneObject.Instantiate(template).GetComponent<Text>()!;
        Assert.Equal("+1", copy.Content);

        // Writing to the copy after the instantiation would change the original too if both held
        // one buffer.
        copy.SetCharacters("+2");
        Assert.Equal("+1", original.Content);
        Assert.Equal("+2", copy.Characters.ToString());
    }
}
