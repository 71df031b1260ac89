using System.Numerics;
using SchoolBus.Platform.Ui;

namespace SchoolBus.Tests.Platform;

public sealed class TextFitTests
{
    // the rough face: every letter 6 pixels wide at size 10
    private const float Size = 10, Wide = 1000, Narrow = 40;

    public static TheoryData<string, bool, float, string[]> Texts => new()
    {
        { "PLAY", false, Wide, ["PLAY"] },
        { "a  b ", true, Wide, ["a  b "] },
        { " lead", true, Wide, ["lead"] },
        { "two words", true, Narrow, ["two", "words"] },
        { "100\u00A0%", true, Narrow, ["100 %"] },
        { "one\r\ntwo", false, Wide, ["one", "two"] },
        { "", true, Wide, [""] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_is_broken_into_the_lines_it_is_drawn_in(string text, bool wrap, float width, string[] lines)
    {
        var fitted = TextFit.Fit(text, Size, bold: false, new Vector2(width, 1000), wrap, TextFaces.Rough);
        Assert.Equal(lines, fitted.Lines);
        Assert.Equal(Size, fitted.Size);
    }
}
