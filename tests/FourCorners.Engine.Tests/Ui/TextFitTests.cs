namespace FourCorners.Engine.Tests.Ui;

public class TextFitTests
{
    // Every character as wide as the number of UTF-16 units it takes, the ellipsis 1.
    private static float Width(string s) => s.Replace(TextFit.Ellipsis, ".").Length;

    [Theory]
    [InlineData("Ann", 10, "Ann")]
    [InlineData("Alexandra", 6, "Alexa…")]
    [InlineData("Alexandra", 9, "Alexandra")]
    [InlineData("Ann Marie", 6, "Ann M…")]
    [InlineData("Ann Marie", 5, "Ann…")]   // no space before the ellipsis
    [InlineData("😀😀😀😀", 5, "😀😀…")]     // an emoji is never split
    [InlineData("Bob", 0, "Bob")]         // no width known: left alone
    [InlineData("Bob", 1, "…")]
    public void A_text_too_wide_is_cut_at_a_whole_character_and_ends_in_an_ellipsis(string text, float width, string expected)
    {
        var fitted = TextFit.Ellipsize(text, width, Width);
        Assert.Equal(expected, fitted);
        if (width >= 1) Assert.True(Width(fitted) <= width);
    }

    [Theory]
    [InlineData("Ann\nBob", "Ann Bob")]
    [InlineData("\tZoë  \r\n", "Zoë")]
    [InlineData("A\u0000B\u007fC", "ABC")]
    [InlineData("x\u2066y\u2069\u200Bz", "xyz")]
    [InlineData("👨\u200D👩", "👨\u200D👩")] // the joiner of an emoji sequence stays
    public void A_line_for_a_label_has_no_control_or_reordering_characters(string text, string expected)
    {
        Assert.Equal(expected, TextFit.CleanLine(text));
        Assert.False(TextFit.HasForbidden(TextFit.CleanLine(text)));
    }

    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("שלום", "םולש")]
    [InlineData("abc שלום def", "abc םולש def")]
    [InlineData("שלום abc", "abc םולש")]
    [InlineData("שלום 42", "42 םולש")]
    [InlineData("سلام!", "!مالس")]
    public void A_line_with_right_to_left_writing_is_put_in_display_order(string line, string shown)
    {
        var order = Bidi.DisplayOrder(line);
        Assert.Equal(shown, string.Concat(order.Select(char.ConvertFromUtf32)));
    }
}
