using System.Numerics;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

/// <summary>
/// A text in its rectangle, with the inline tags of <see cref="RichText"/>. The layout is cached and made
/// again only when the content, the style or the rectangle's size changed; setting the same content again
/// (the same string or an equal one, as counters do every frame) costs nothing.
/// </summary>
public sealed class Text : Graphic
{
    private static readonly ITextMeasurer FallbackMeasurer = new MonospaceTextMeasurer();

    private string content = "";
    private float fontSize = 36f;
    private bool bold;
    private UiAlignment alignment = UiAlignment.TopLeft;
    private bool wrapWidth;
    private bool autoSize;
    private float autoSizeMin = 12f;
    private float autoSizeMax = 72f;
    private float lineSpacing = 1f;

    private int contentVersion;
    private int styleVersion;
    private List<TextRun> runs = [];
    private int parsedVersion = -1;
    private TextLayout layout = new();
    private TextLayout? measureLayout;

    private int laidContent = -1;
    private int laidStyle = -1;
    private Vector2 laidSize;
    private ITextMeasurer? laidMeasurer;

    private int preferredKey = -1;
    private float preferredWidth;
    private int preferredHeightKey = -1;
    private float preferredHeightWidth;
    private float preferredHeight;

    public string Content
    {
        get => content;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, content) || string.Equals(value, content, StringComparison.Ordinal))
            {
                return;
            }
            content = value;
            contentVersion++;
            NotifyLayoutInputs();
        }
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => SetStyle(ref fontSize, value > 0f ? value : 0.01f);
    }

    public bool Bold
    {
        get => bold;
        set => SetStyle(ref bold, value);
    }

    public UiAlignment Alignment
    {
        get => alignment;
        set => SetStyle(ref alignment, value);
    }

    /// <summary>Breaks lines to fit the rectangle's width; otherwise lines break only at '\n'.</summary>
    public bool WrapWidth
    {
        get => wrapWidth;
        set => SetStyle(ref wrapWidth, value);
    }

    /// <summary>Shrinks the font between <see cref="AutoSizeMax"/> and <see cref="AutoSizeMin"/> until the text fits.</summary>
    public bool AutoSize
    {
        get => autoSize;
        set => SetStyle(ref autoSize, value);
    }

    public float AutoSizeMin
    {
        get => autoSizeMin;
        set => SetStyle(ref autoSizeMin, MathF.Max(0.01f, value));
    }

    public float AutoSizeMax
    {
        get => autoSizeMax;
        set => SetStyle(ref autoSizeMax, MathF.Max(0.01f, value));
    }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => SetStyle(ref lineSpacing, value);
    }

    /// <summary>The font size the text is drawn at (differs from <see cref="FontSize"/> when auto-sized).</summary>
    public float EffectiveFontSize
    {
        get
        {
            EnsureLayout();
            return layout.FontSize;
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return layout.Lines.Count;
        }
    }

    /// <summary>Width of the widest line with no wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var m = Measurer;
            var key = HashCode.Combine(contentVersion, styleVersion, m);
            if (key != preferredKey)
            {
                var l = MeasureLayout();
                l.Build(content, Runs(), m, PreferredFontSize, bold, float.PositiveInfinity, lineSpacing);
                preferredWidth = l.Width;
                preferredKey = key;
            }
            return preferredWidth;
        }
    }

    /// <summary>Height of all lines, wrapped to the current width when wrapping is on.</summary>
    public float PreferredHeight
    {
        get
        {
            var m = Measurer;
            var width = wrapWidth ? Rect.LayoutRect.Width : float.PositiveInfinity;
            var key = HashCode.Combine(contentVersion, styleVersion, m);
            if (key != preferredHeightKey || width != preferredHeightWidth)
            {
                var l = MeasureLayout();
                l.Build(content, Runs(), m, PreferredFontSize, bold, width, lineSpacing);
                preferredHeight = l.Height;
                preferredHeightKey = key;
                preferredHeightWidth = width;
            }
            return preferredHeight;
        }
    }

    private float PreferredFontSize => autoSize ? autoSizeMax : fontSize;

    internal TextLayout Layout => layout;

    internal List<TextRun> ParsedRuns => Runs();

    private ITextMeasurer Measurer => Scene.GetSystem<UiSystem>()?.TextMeasurer ?? FallbackMeasurer;

    /// <summary>Lays the text out now if anything it depends on changed.</summary>
    internal void EnsureLayout()
    {
        var m = Measurer;
        var size = Rect.LayoutRect.Size;
        Runs();
        if (laidContent == contentVersion && laidStyle == styleVersion && laidSize == size && laidMeasurer == m)
        {
            return;
        }
        laidContent = contentVersion;
        laidStyle = styleVersion;
        laidSize = size;
        laidMeasurer = m;
        var wrap = wrapWidth ? size.X : float.PositiveInfinity;
        if (!autoSize)
        {
            layout.Build(content, runs, m, fontSize, bold, wrap, lineSpacing);
        }
        else
        {
            FitFontSize(m, size, wrap);
        }
        layout.Align(size, alignment);
    }

    private void FitFontSize(ITextMeasurer m, Vector2 size, float wrap)
    {
        var lo = MathF.Min(autoSizeMin, autoSizeMax);
        var hi = MathF.Max(autoSizeMin, autoSizeMax);
        if (Fits(m, hi, size, wrap))
        {
            return;
        }
        // Largest size that fits, to a tenth of a unit; the smallest when nothing does.
        var best = lo;
        for (var i = 0; i < 12 && hi - lo > 0.1f; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Fits(m, mid, size, wrap))
            {
                best = mid;
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        layout.Build(content, runs, m, best, bold, wrap, lineSpacing);
    }

    private bool Fits(ITextMeasurer m, float size, Vector2 rect, float wrap)
    {
        layout.Build(content, runs, m, size, bold, wrap, lineSpacing);
        return layout.Width <= rect.X + 0.001f && layout.Height <= rect.Y + 0.001f;
    }

    private List<TextRun> Runs()
    {
        if (parsedVersion != contentVersion)
        {
            RichText.Parse(content, runs);
            parsedVersion = contentVersion;
        }
        return runs;
    }

    private TextLayout MeasureLayout() => measureLayout ??= new TextLayout();

    private void SetStyle<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        styleVersion++;
        NotifyLayoutInputs();
    }

    private void NotifyLayoutInputs()
    {
        if (Rect is null)
        {
            return;
        }
        Rect.fitter?.MarkDirty();
        if (Rect.Parent?.layout is { UsesChildPreferredSize: true } parentLayout)
        {
            parentLayout.MarkDirty();
        }
    }

    protected internal override Component CloneForCopy()
    {
        var copy = (Text)base.CloneForCopy();
        copy.runs = [];
        copy.parsedVersion = -1;
        copy.layout = new TextLayout();
        copy.measureLayout = null;
        copy.laidContent = -1;
        copy.preferredKey = -1;
        copy.preferredHeightKey = -1;
        return copy;
    }
}
