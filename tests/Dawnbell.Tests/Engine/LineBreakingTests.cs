/*
 * Checks where LineBreaking.Wrap breaks Japanese and English text. The caller supplies the
 * measuring function, so no font is needed: the first test counts text elements, the second chars.
 * The first compares exact lines, while the second tries many widths on one long text and checks
 * rules that must hold at each of them.
 */
using Dawnbell.Engine;

namespace Dawnbell.Tests.Engine;

public class LineBreakingTests
{
    /// <summary>Every text element is one unit wide; "|" separates the lines expected.</summary>
    [Theory]
    [InlineData("Open Menu at the bottom", 10, "Open Menu|at the|bottom")]
    [InlineData("Open  Menu", 4, "Open|Menu")]
    [InlineData("abcdefghij", 4, "abcd|efgh|ij")]
    [InlineData("settings.json is read", 14, "settings.json|is read")]
    [InlineData("ありがとう。さようなら", 5, "ありがと|う。さよう|なら")]
    [InlineData("はい、いいえ", 2, "は|い、|いい|え")]
    [InlineData("「メニュー」を開く", 4, "「メ|ニュー」|を開く")]
    [InlineData("キャラクターです", 4, "キャラク|ターです")]
    [InlineData("これはDawnbellです", 9, "これは|Dawnbellで|す")]
    [InlineData("ようこそ Dawnbell へ", 8, "ようこそ|Dawnbell|へ")]
    [InlineData("音（ボリューム）", 3, "音（ボ|リュー|ム）")]
    [InlineData("", 5, "")]
    public void TextBreaksWhereJapaneseAndEnglishAllowIt(string text, float width, string expected) =>
        Assert.Equal(expected, string.Join("|", LineBreaking.Wrap(text, width, s => new System.Globalization.StringInfo(s).LengthInTextElements)));

    [Fact]
    public void NoLineOfTheTutorialStartsWithClosingPunctuationOrSplitsAWord()
    {
        var text = "オンのアラームがあるあいだは、ウィンドウを閉じてもDawnbellは静かに動き続け、時刻になると画面が戻って鳴ります。本当に終了するときは、メニューの「終了」を選んでください。";
        // Starts at 8, the length of "Dawnbell", because a narrower line would have to cut the
        // word.
        for (var width = "Dawnbell".Length; width < 30; width++)
        {
            var lines = LineBreaking.Wrap(text, width, s => s.Length);
            // Nothing may be lost or added. This works because the text has no spaces, which Wrap
            // drops at a break.
            Assert.Equal(text, string.Concat(lines));
            // The first line begins where the text does, so only the later ones say anything about
            // a chosen break.
            Assert.All(lines.Skip(1), line => Assert.DoesNotContain(line[0], LineBreaking.NoLineStart));
            Assert.All(lines, line => Assert.DoesNotContain(line[^1], LineBreaking.NoLineEnd));
            Assert.Contains(lines, line => line.Contains("Dawnbell", StringComparison.Ordinal));
        }
    }
}
