/*
 * Checks that KeptLogTexts returns the very same string for a line whose format, tag and values it
 * has met, and calls the given function only for a new one. The Text helper counts those calls in
 * _made, which tells a kept text from an equal one made again.
 */
using System.Globalization;
using System.Text;
using Glenspire.Desktop;

namespace Glenspire.Tests.Desktop;

public sealed class KeptLogTextsTests
{
    private readonly KeptLogTexts _kept = new();
    private int _made;

    private string Text(string format, int tag, params object?[] args) =>
        _kept.Text(format, tag, args, (f, _, a) =>
        {
            _made++;
            return string.Format(CultureInfo.InvariantCulture, f, a);
        });

    [Fact]
    public void ALineWithTheSameValuesIsTheTextMadeTheFirstTimeAndOtherValuesMakeTheirOwn()
    {
        const string format = "{0} failed ({1}); next try in {2} s";
        var first = Text(format, 0, "Server check", -1, 60.0);
        Assert.Same(first, Text(format, 0, "Server check", -1, 60.0));
        Assert.Equal(1, _made);

        Assert.Equal("Server check failed (-1); next try in 2 s", Text(format, 0, "Server check", -1, 2.0));
        Assert.Equal("Sign-in failed (-1); next try in 60 s", Text(format, 0, "Sign-in", -1, 60.0));
        Assert.NotSame(first, Text(format, 1, "Server check", -1, 60.0));
        // Four texts: the first, the one with 2 s, the one for Sign-in and the one with another
        // tag.
        Assert.Equal(4, _made);
        // The eight lines last met are kept: the first is still found.
        Assert.Same(first, Text(format, 0, "Server check", -1, 60.0));
        Assert.Equal(4, _made);
    }

    [Fact]
    public void ALineNamingAValueThatCanChangeIsMadeEachTime()
    {
        // A StringBuilder can change while staying the same object, so a kept text would still say
        // "now a".
        var value = new StringBuilder("a");
        Assert.Equal("now a", Text("now {0}", 0, value));
        value.Append('b');
        Assert.Equal("now ab", Text("now {0}", 0, value));
        Assert.Equal(2, _made);
    }
}
