using Kaivos.Desktop.Platform;

namespace Kaivos.Desktop.Tests;

/// <summary>Which X errors mark the game's window lost, and which go on to the handler before ours.</summary>
public sealed class X11WindowWatchTests
{
    private const ulong Window = 0x2a00007;
    private const int Glx = 153; // a GLX first error code as a real server hands it out

    [Theory]
    [InlineData(3, Window, Glx, true)] // BadWindow
    [InlineData(9, Window, Glx, true)] // BadDrawable
    [InlineData(Glx + 2, Window, Glx, true)] // GLXBadDrawable
    [InlineData(Glx + 5, Window, Glx, true)] // GLXBadCurrentWindow
    [InlineData(Glx + 5, 0UL, Glx, true)] // GLXBadCurrentWindow raised by the GL library, naming no window
    [InlineData(3, 0x2a00099UL, Glx, false)] // another window
    [InlineData(Glx + 2, 0x2a00099UL, Glx, false)]
    [InlineData(9, 0UL, Glx, false)]
    [InlineData(8, Window, Glx, false)] // BadMatch: a real fault, not a lost window
    [InlineData(Glx + 0, Window, Glx, false)] // GLXBadContext
    [InlineData(Glx + 2, Window, -1, false)] // no GLX on the display: the code means something else
    [InlineData(2 + 150, Window, Glx, false)] // another extension's error with the same offset
    public void Only_errors_saying_the_watched_window_is_gone_mark_it_lost(int code, ulong resource, int glxBase, bool gone) =>
        Assert.Equal(gone, X11WindowWatch.IsWindowGone(resource, (byte)code, Window, glxBase));
}
