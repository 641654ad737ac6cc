/*
 * Turns the marked public members of an options object into a scrolling page of rows, found by
 * reflection. Create stores the object, has Build lay out one row per entry from Describe, and
 * leaves the canvas disabled; Show reads the values and then enables it. Controls lead back to
 * Write, Step or Run, which act on the options object and then call Refresh, so the page follows
 * what the object really holds. The rows are built once, and only their values change afterwards.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Lodgora.Engine;

namespace Lodgora.PhoneServices;

/// <summary>
/// The debug console stand-in: one options object's marked entries grouped by category over everything on the
/// canvas — read-only values, editable fields (whole numbers, numbers, texts, switches, choices) and buttons. It
/// knows nothing of the game it shows.
/// </summary>
public sealed class DebugConsole : Component
{
    public const string DefaultCategory = "Options";
    public const int SortingOrder = 30000;
    private const float Width = 500f;
    private const float RowHeight = 52f;
    /// <summary>The height of the title bar above the list.</summary>
    private const float ViewTop = 80f;

    /// <summary>One shown entry: its label, its kind and what it reads, writes or runs.</summary>
    public sealed class Entry
    {
        public required string Category { get; init; }
        public required string Label { get; init; }
        public required EntryKind Kind { get; init; }
        /// <summary>
        /// Either this or Method is set, never both: Run uses the method, while reading and writing
        /// use the property.
        /// </summary>
        internal PropertyInfo? Property { get; init; }
        internal MethodInfo? Method { get; init; }
        /// <summary>
        /// Set for values, switches and choices. Numbers and texts use Field instead, and a button
        /// has neither.
        /// </summary>
        internal Text? ValueText { get; set; }
        internal InputField? Field { get; set; }
        /// <summary>
        /// Null for a read-only value, which has nothing to press or edit; Reveal therefore does
        /// nothing for such an entry.
        /// </summary>
        public GameObject? Control { get; internal set; }
    }

    public enum EntryKind { Value, Number, Text, Switch, Choice, Button }

    private object? _options;
    private RectTransform? _content;
    private readonly List<Entry> _entries = new();
    private Canvas? _canvas;

    public IReadOnlyList<Entry> Entries => _entries;
    public bool IsShown => _canvas is not null && _canvas.Enabled;

    /// <summary>Builds the console (hidden) for the options object.</summary>
    public static DebugConsole Create(object options)
    {
        var canvas = UiKit.ScreenCanvas("DebugConsole Canvas", SortingOrder);
        var console = canvas.GameObject.AddComponent<DebugConsole>();
        console._canvas = canvas;
        console._options = options;
        // Build reads both _canvas and _options, so they are assigned first.
        console.Build();
        canvas.Enabled = false;
        return console;
    }

    public void Toggle() => Show(!IsShown);

    public void Show(bool show)
    {
        if (_canvas is null) return;
        // Read before the canvas is enabled, so the page does not open with values from the last
        // time it was shown.
        if (show) Refresh();
        _canvas.Enabled = show;
    }

    /// <summary>The entries of an options type, grouped by category in first-seen order, each group by sort order then declaration.</summary>
    public static List<(string Category, string Label, EntryKind Kind, MemberInfo Member)> Describe(Type type)
    {
        var found = new List<(string, string, EntryKind, MemberInfo, int Sort, int Order)>();
        int order = 0;
        // GetMembers promises no order, so members are sorted by metadata token. A property is
        // placed by its getter, or its setter if it has none, because its own token belongs to
        // another table and could not be compared with those of methods.
        foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.Instance).OrderBy(m => m is PropertyInfo p ? (p.GetMethod ?? p.SetMethod)!.MetadataToken : m.MetadataToken))
        {
            var mark = member.GetCustomAttribute<DebugOptionAttribute>();
            if (mark is null) continue;
            EntryKind kind;
            if (member is MethodInfo m)
            {
                // Run passes no arguments, so a marked method that takes any is left out.
                if (m.GetParameters().Length != 0) continue;
                kind = EntryKind.Button;
            }
            else if (member is PropertyInfo p)
            {
                var t = p.PropertyType;
                // A setter that is missing or not public makes the entry read-only, whatever its
                // type.
                if (!p.CanWrite || p.SetMethod is not { IsPublic: true }) kind = EntryKind.Value;
                else if (t == typeof(bool)) kind = EntryKind.Switch;
                else if (t.IsEnum) kind = EntryKind.Choice;
                else if (t == typeof(int) || t == typeof(float) || t == typeof(long) || t == typeof(double)) kind = EntryKind.Number;
                else kind = EntryKind.Text;
            }
            else continue;
            found.Add((mark.Category ?? DefaultCategory, mark.Label, kind, member, mark.Sort, order++));
        }
        // Category order follows declaration and ignores Sort, which works only within a group.
        // Members declared as A with sort 5, B with 0 and A with 1 come out as A 1, A 5, B 0.
        var categories = found.Select(f => f.Item1).Distinct().ToList();
        return found.OrderBy(f => categories.IndexOf(f.Item1)).ThenBy(f => f.Sort).ThenBy(f => f.Order)
            .Select(f => (f.Item1, f.Item2, f.Item3, f.Item4)).ToList();
    }

    private void Build()
    {
        var root = _canvas!.Transform;
        // opaque and from edge to edge: nothing of the game (the ad banner at the bottom included) shows through or
        // beside the page, and its list runs down to the bottom of the screen
        var back = UiKit.Panel(root, "Back", new Vector2(2000, 3000), new Color(0.06f, 0.07f, 0.1f, 1f), 0f);
        var topCentre = new Vector2(0.5f, 1f);
        UiKit.PlainLabel(root, "Title", "Options", 34f, Color.White, new Vector2(Width, 50), new Vector2(0, -ViewTop / 2f), TextAlign.MiddleCenter, topCentre);
        var close = UiKit.Button<Button>(root, "Close", new Vector2(64, 48), new Color(0.8f, 0.3f, 0.25f), 12f, new Vector2(220, -ViewTop / 2f), topCentre);
        UiKit.PlainLabel(close.Transform, "Label", "X", 28f, Color.White, new Vector2(60, 44));
        close.OnClick.AddListener(() => Show(false));

        var view = UiKit.Rect(root, "View", new Vector2(Width + 20, 0), Vector2.Zero);
        // Stretched over the whole canvas; the offsets then replace the size given above and keep
        // 80 units free at the top for the title bar.
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        view.OffsetMin = Vector2.Zero;
        view.OffsetMax = new Vector2(0, -ViewTop);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        var content = UiKit.Rect(view, "Content", new Vector2(Width, 100), Vector2.Zero, new Vector2(0.5f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = content;
        _content = content;

        // The top edge of the next row, running downwards as a negative number. The first heading
        // takes it from -6 to -46; a value row then leads to -98, any other kind to -102.
        float y = -6f;
        string? group = null;
        foreach (var (category, label, kind, member) in Describe(_options!.GetType()))
        {
            // One comparison with the previous category is enough because Describe returns the
            // groups unbroken.
            if (category != group)
            {
                group = category;
                var head = UiKit.PlainLabel(content, "Group " + category, category, 24f, new Color(1f, 0.78f, 0.3f), new Vector2(Width, 36),
                    new Vector2(0, y - 18), TextAlign.MiddleLeft, new Vector2(0.5f, 1f));
                head.RaycastTarget = false;
                y -= 40f;
            }
            var entry = new Entry { Category = category, Label = label, Kind = kind, Property = member as PropertyInfo, Method = member as MethodInfo };
            BuildRow(content, entry, y);
            _entries.Add(entry);
            y -= RowHeight + (kind == EntryKind.Value ? 0 : 4);
        }
        // The scroll range comes from this height: one heading and one value row end at -98 and
        // give 108.
        content.SizeDelta = new Vector2(Width, -y + 10);
    }

    private void BuildRow(RectTransform content, Entry entry, float y)
    {
        var row = UiKit.Rect(content, entry.Label, new Vector2(Width, RowHeight), new Vector2(0, y - RowHeight / 2f), new Vector2(0.5f, 1f));
        var white = Color.White;
        if (entry.Kind == EntryKind.Button)
        {
            var b = UiKit.Button<Button>(row, "Button", new Vector2(Width - 20, RowHeight - 8), new Color(0.24f, 0.5f, 0.95f), 10f);
            UiKit.PlainLabel(b.Transform, "Label", entry.Label, 22f, white, new Vector2(Width - 40, RowHeight - 12));
            b.OnClick.AddListener(() => Run(entry));
            entry.Control = b.GameObject;
            return;
        }
        var label = UiKit.PlainLabel(row, "Label", entry.Label, 20f, new Color(0.8f, 0.84f, 0.9f), new Vector2(190, RowHeight), new Vector2(-150, 0), TextAlign.MiddleLeft);
        label.RaycastTarget = false;
        switch (entry.Kind)
        {
            case EntryKind.Value:
                entry.ValueText = UiKit.PlainLabel(row, "Value", "", 18f, white, new Vector2(290, RowHeight), new Vector2(100, 0), TextAlign.MiddleLeft);
                entry.ValueText.RaycastTarget = false;
                break;
            case EntryKind.Switch:
            case EntryKind.Choice:
            {
                var b = UiKit.Button<Button>(row, "Value", new Vector2(280, RowHeight - 8), new Color(0.22f, 0.26f, 0.34f), 10f, new Vector2(100, 0));
                entry.ValueText = UiKit.PlainLabel(b.Transform, "Label", "", 20f, white, new Vector2(270, RowHeight - 12));
                b.OnClick.AddListener(() => Step(entry));
                entry.Control = b.GameObject;
                break;
            }
            // Numbers and texts share this box. What may be typed is decided in Write from the
            // property's type, not from the entry's kind.
            default:
            {
                var box = UiKit.Panel(row, "Field", new Vector2(280, RowHeight - 8), new Color(0.95f, 0.95f, 0.97f), 10f, new Vector2(100, 0));
                var text = UiKit.PlainLabel(box.Transform, "Text", "", 20f, new Color(0.1f, 0.1f, 0.14f), new Vector2(260, RowHeight - 12), default, TextAlign.MiddleLeft);
                var field = box.GameObject.AddComponent<InputField>();
                field.TextComponent = text;
                field.OnEndEdit.AddListener(v => Write(entry, v));
                entry.Field = field;
                entry.Control = box.GameObject;
                break;
            }
        }
    }

    /// <summary>Reads every value again.</summary>
    public void Refresh()
    {
        foreach (var e in _entries)
        {
            if (e.Property is null) continue;
            string shown = Read(e);
            if (e.ValueText is not null) e.ValueText.Value = shown;
            // A field being edited keeps its text, or a refresh caused by another row would wipe
            // out what is being typed.
            if (e.Field is not null && !e.Field.IsFocused) e.Field.Text = shown;
        }
    }

    private string Read(Entry e)
    {
        try
        {
            var v = e.Property!.GetValue(_options);
            // The invariant culture matches the parsing in Write, so a number shown as 0.5 can be
            // typed back on a machine that writes decimal commas. Enums take this way too and
            // appear by name.
            return v switch
            {
                null => "",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => v.ToString() ?? "",
            };
        }
        catch (Exception ex)
        {
            // Reflection wraps an error thrown by the getter, so the inner exception holds the
            // useful message. The row shows a question mark and the other rows are still read.
            Log.Warning($"DebugConsole: \"{e.Label}\" could not be read: {(ex.InnerException ?? ex).Message}");
            return "?";
        }
    }

    /// <summary>Writes a typed text into a field; a text that does not fit the field's kind is refused with a log line.</summary>
    public bool Write(Entry e, string text)
    {
        var p = e.Property;
        if (p is null || !p.CanWrite) return false;
        var t = p.PropertyType;
        object? value = null;
        bool ok = true;
        var inv = CultureInfo.InvariantCulture;
        // Parsing goes by the exact property type. " 2.5 " fits a float after trimming, while
        // "2,5", NaN and infinities are refused. A type not listed here is shown as a text field,
        // but nothing typed into it is accepted.
        if (t == typeof(string)) value = text;
        else if (t == typeof(int)) { ok = int.TryParse(text.Trim(), NumberStyles.Integer, inv, out var i); value = i; }
        else if (t == typeof(long)) { ok = long.TryParse(text.Trim(), NumberStyles.Integer, inv, out var l); value = l; }
        else if (t == typeof(float)) { ok = float.TryParse(text.Trim(), NumberStyles.Float, inv, out var f) && float.IsFinite(f); value = f; }
        else if (t == typeof(double)) { ok = double.TryParse(text.Trim(), NumberStyles.Float, inv, out var d) && double.IsFinite(d); value = d; }
        else if (t == typeof(bool)) { ok = bool.TryParse(text.Trim(), out var b); value = b; }
        else if (t.IsEnum) { ok = Enum.TryParse(t, text.Trim(), true, out value); }
        else ok = false;
        if (!ok)
        {
            Log.Warning($"DebugConsole: \"{text}\" is not a value for \"{e.Label}\"; it stays as it was.");
            // Puts the stored value back in place of the refused text.
            Refresh();
            return false;
        }
        try { p.SetValue(_options, value); }
        catch (Exception ex) { Log.Warning($"DebugConsole: \"{e.Label}\" could not be set: {(ex.InnerException ?? ex).Message}"); }
        Refresh();
        // True means that the text fitted the type; a setter that threw has only been logged, and
        // the refresh shows what the property holds now.
        return true;
    }

    /// <summary>A switch flips; a choice takes the next value of its list.</summary>
    public void Step(Entry e)
    {
        var p = e.Property;
        if (p is null) return;
        var current = p.GetValue(_options);
        // The new value goes through Write as text, so a press and a typed value share the same
        // parsing, logging and refresh.
        if (p.PropertyType == typeof(bool)) Write(e, (!(bool)current!).ToString());
        else if (p.PropertyType.IsEnum)
        {
            var values = Enum.GetValues(p.PropertyType);
            // Of three values the last has index 2, and (2 + 1) % 3 leads back to the first. A
            // value that is not in the list gives -1 and also leads to the first.
            int i = Array.IndexOf(values, current);
            Write(e, values.GetValue((i + 1) % values.Length)!.ToString()!);
        }
    }

    public void Run(Entry e)
    {
        try { e.Method?.Invoke(_options, null); }
        catch (Exception ex) { Log.Warning($"DebugConsole: \"{e.Label}\" failed: {(ex.InnerException ?? ex).Message}"); }
        // The method may have changed any property, and may have done so before failing, so
        // everything is read again in both cases.
        Refresh();
    }

    /// <summary>Scrolls the list so that the entry's row is at the top of the view.</summary>
    public void Reveal(Entry e)
    {
        if (_content is null || e.Control is null) return;
        // BuildRow puts each control directly into its row, so the parent is the row whose
        // position counts.
        var row = e.Control.Transform.Parent as RectTransform ?? e.Control.Transform as RectTransform;
        if (row is null) return;
        // The row's position is its middle, 26 below its top edge. A row starting at -200 sits at
        // -226, and 226 - 26 - 10 = 190 leaves a gap of 10 above it. The first rows would go below
        // zero and are held at 0.
        float top = -row.AnchoredPosition.Y - RowHeight / 2f - 10f;
        _content.AnchoredPosition = new Vector2(_content.AnchoredPosition.X, MathF.Max(0f, top));
    }

    /// <summary>
    /// The label must match exactly, including case. If several entries share it, the first in
    /// display order is returned, and null if none has it.
    /// </summary>
    public Entry? Find(string label) => _entries.FirstOrDefault(e => e.Label == label);
}
