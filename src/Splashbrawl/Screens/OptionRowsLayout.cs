using System.Numerics;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Screens;

/// <summary>
/// Lays the options' rows out for the window's shape and the player's text size: each row scaled as a whole
/// (larger text grows its row), in one column or, in a landscape window where two fit, two; rows that do not fit
/// the panel go on further pages, which the pager's arrows turn (the focus follows the shown rows). Laid out when
/// the screen opens, when the text size changes and when the window changes shape; a page turn works over the
/// pause, from the buttons' events.
/// </summary>
public sealed class OptionRowsLayout : Behaviour
{
    /// <summary>The rows in reading order (the keys row last).</summary>
    public UiRect[] Rows = Array.Empty<UiRect>();

    /// <summary>A row's width and distance from one row's top to the next one's at scale 1.</summary>
    public float RowWidth = 980f, RowPitch = 134f;

    /// <summary>Portrait: the first row's top below the panel's top, the height the rows may take, the panel's inner width.</summary>
    public float TallFirst = -190f, TallRoom = 1410f, TallWidth = 1000f;

    /// <summary>Landscape: the same, and the rows' scale at text size 100 %.</summary>
    public float WideFirst = -130f, WideRoom = 780f, WideWidth = 1430f, WideScale = 0.72f;

    /// <summary>How much larger a landscape window's rows are in one column than the two columns' would be.</summary>
    public float OneColumnGrowth = 1.15f;

    /// <summary>The smallest share of their size rows take to stay on one page before a second page begins.</summary>
    public float Squeeze = 0.9f;

    /// <summary>Space between the two columns.</summary>
    public float ColumnGap = 16f;

    /// <summary>The pager: the arrows and the "1 / 2" line (hidden while everything fits one page).</summary>
    public Button? Btt_Previous, Btt_Next;

    /// <inheritdoc cref="Btt_Previous"/>
    public Text? Text_Page;

    /// <summary>The page shown, from 0.</summary>
    public int Page => _page;

    /// <summary>The number of pages.</summary>
    public int Pages => _pages;

    [NoClone] private int _page, _pages = 1, mPerPage = int.MaxValue;
    [NoClone] private bool _wide;
    [NoClone] private float _text = -1f;

    /// <inheritdoc />
    protected override void Awake()
    {
        Btt_Previous?.OnClick.AddListener(() => Turn(-1));
        Btt_Next?.OnClick.AddListener(() => Turn(+1));
    }

    /// <inheritdoc />
    protected override void OnEnable() => Layout(force: true);

    /// <inheritdoc />
    protected override void LateUpdate() => Layout();

    /// <summary>Turns to the page <paramref name="direction"/> away (−1, +1), the focus on its first row.</summary>
    public void Turn(int direction)
    {
        int page = Math.Clamp(_page + Math.Sign(direction), 0, _pages - 1);
        if (page == _page) return;
        _page = page;
        Place();
        FocusFirst();
    }

    /// <summary>Shows the page holding <paramref name="row"/>.</summary>
    public void ShowRow(UiRect row)
    {
        int i = Array.IndexOf(Rows, row);
        if (i < 0 || mPerPage <= 0) return;
        int page = i / mPerPage;
        if (page == _page) return;
        _page = page;
        Place();
    }

    /// <summary>Lays the rows out again when the window's shape or the text size changed since (or always, when <paramref name="force"/>).</summary>
    public void Layout(bool force = false)
    {
        var ui = Scene.GetSystem<UiSystem>();
        bool wide = ui.Landscape;
        float text = ui.TextScale;
        if (!force && wide == _wide && text == _text) return;
        _wide = wide;
        _text = text;
        Place();
    }

    private void Place()
    {
        int n = Rows.Length;
        if (n == 0) return;
        float width = _wide ? WideWidth : TallWidth, room = _wide ? WideRoom : TallRoom, first = _wide ? WideFirst : TallFirst;
        float scale = (_wide ? WideScale : 1f) * _text;
        int columns = 1;
        if (_wide && 2f * RowWidth * scale + ColumnGap <= width) columns = 2;
        // One column in a landscape panel has the width to spare: its rows a little larger still, so the larger
        // text keeps inside its segments.
        else if (_wide) scale *= OneColumnGrowth;
        scale = MathF.Min(scale, width / RowWidth);
        float pitch = RowPitch * scale;
        int perColumn = Math.Max(1, (int)((room + 0.5f) / pitch));
        // A few rows too many for one page come a little closer instead (down to Squeeze of their size).
        int needed = (n + columns - 1) / columns;
        if (needed > perColumn && needed * pitch * Squeeze <= room)
        {
            scale *= room / (needed * pitch);
            pitch = room / needed;
            perColumn = needed;
        }
        mPerPage = perColumn * columns;
        _pages = (n + mPerPage - 1) / mPerPage;
        _page = Math.Clamp(_page, 0, _pages - 1);
        int start = _page * mPerPage, onPage = Math.Min(mPerPage, n - start);
        int columnRows = columns == 2 ? (onPage + 1) / 2 : onPage;
        float half = RowWidth * scale / 2f + ColumnGap / 2f;
        for (int i = 0; i < n; i++)
        {
            var row = Rows[i];
            bool shown = i >= start && i < start + onPage;
            if (row.Owner.ActiveSelf != shown) row.Owner.SetActive(shown);
            if (!shown) continue;
            int k = i - start, column = k / columnRows, line = k % columnRows;
            float x = columns == 2 ? (column == 0 ? -half : half) : 0f;
            row.AnchoredPosition = new Vector2(x, first - line * pitch);
            var s = new Vector3(scale, scale, 1f);
            if (row.Node.LocalScale != s) row.Node.LocalScale = s;
        }
        bool pager = _pages > 1;
        if (Btt_Previous != null && Btt_Previous.Owner.ActiveSelf != pager) Btt_Previous.Owner.SetActive(pager);
        if (Btt_Next != null && Btt_Next.Owner.ActiveSelf != pager) Btt_Next.Owner.SetActive(pager);
        if (Btt_Previous != null) Btt_Previous.Interactable = _page > 0;
        if (Btt_Next != null) Btt_Next.Interactable = _page < _pages - 1;
        if (Text_Page != null)
        {
            if (Text_Page.Owner.ActiveSelf != pager) Text_Page.Owner.SetActive(pager);
            Text_Page.Value = PageText(_page, _pages);
        }
    }

    private void FocusFirst()
    {
        var ui = Scene.GetSystem<UiSystem>();
        int i = _page * mPerPage;
        if (i < Rows.Length && Rows[i].Owner.GetComponentInChildren<Button>() is { } b) ui.Focus(b);
    }

    private static readonly string[] s_pages = new string[64];

    // "2 / 3", cached so a page turn allocates nothing.
    private static string PageText(int page, int pages)
    {
        int key = Math.Min(page, 7) * 8 + Math.Min(pages, 8) - 1;
        return s_pages[key] ??= $"{page + 1} / {pages}";
    }
}
