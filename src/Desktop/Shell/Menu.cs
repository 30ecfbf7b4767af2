using System.Numerics;

namespace Twinblade.Desktop.Shell;

/// <summary>What drives a menu: the keyboard's arrows, Enter and Esc today, any other device through the same commands.</summary>
public enum MenuCommand { Up, Down, Left, Right, Accept, Back }

/// <summary>One row of a menu.</summary>
/// <remarks>The label is asked for each time it is drawn, so a change of language shows at once.</remarks>
public abstract class MenuItem(Func<string> label)
{
    protected MenuItem(string label) : this(() => label) { }

    public virtual string Label => label();

    /// <summary>The value shown at the row's right (a setting's), or null for a plain button.</summary>
    public virtual string? Value => null;

    public abstract void Accept();

    /// <summary>A line the screen shows under its menu about what the row last did (where a file went), or null.</summary>
    public virtual string? Detail => null;

    /// <summary>Whether left and right step the value (drawn with arrows); a value that does not step is chosen like a button.</summary>
    public virtual bool Steps => Value != null;

    /// <summary>Left (-1) or right (+1): steps a value; plain buttons ignore it.</summary>
    public virtual void Step(int direction) { }
}

/// <summary>A button row: Enter or a click runs it.</summary>
public sealed class ActionItem(Func<string> label, Action run) : MenuItem(label)
{
    public ActionItem(string label, Action run) : this(() => label, run) { }

    public override void Accept() => run();
}

/// <summary>
/// A row that picks one of a few values; left and right step through them, Enter or a click steps on.
/// </summary>
/// <remarks>
/// On a scale (more than two values: volumes, percentages, frame caps) the arrows stop at its ends, so a
/// player holding right to be sure of the loudest volume does not land on silence; Enter and a click on
/// the label still go round. A pair such as On/Off flips either way.
/// </remarks>
public sealed class ChoiceItem<T>(Func<string> label, IReadOnlyList<T> values, Func<T> get, Action<T> set, Func<T, string> show) : MenuItem(label)
{
    public ChoiceItem(string label, IReadOnlyList<T> values, Func<T> get, Action<T> set, Func<T, string> show) : this(() => label, values, get, set, show) { }

    public override string Value => show(get());

    public override void Accept() => Move(+1, roundTheEnds: true);

    public override void Step(int direction) => Move(direction, roundTheEnds: values.Count <= 2);

    private void Move(int direction, bool roundTheEnds)
    {
        int i = IndexOfCurrent();
        int next = i < 0 ? 0 : i + direction;
        next = roundTheEnds ? (next % values.Count + values.Count) % values.Count : Math.Clamp(next, 0, values.Count - 1);
        if (i < 0 || next != i) set(values[next]);
    }

    private int IndexOfCurrent()
    {
        var now = get();
        for (int i = 0; i < values.Count; i++)
            if (EqualityComparer<T>.Default.Equals(values[i], now)) return i;
        return -1;
    }
}

/// <summary>
/// A list of rows with one selected: Up and Down move (round the ends), Accept runs, Left and Right step a
/// value, Back leaves. The pointer selects the row under it and a click there is an Accept (on a value,
/// a click on its left half steps back). The screen that draws the menu tells it where each row stands.
/// </summary>
public sealed class Menu(Func<string> title, IReadOnlyList<MenuItem> items, Action back)
{
    private readonly RowRect[] rows = new RowRect[items.Count];

    public Menu(string title, IReadOnlyList<MenuItem> items, Action back) : this(() => title, items, back) { }

    public string Title => title();
    public IReadOnlyList<MenuItem> Items { get; } = items;
    public int Selected { get; set; }

    public MenuItem SelectedItem => Items[Selected];

    public void Handle(MenuCommand command)
    {
        switch (command)
        {
            case MenuCommand.Up: Selected = (Selected + Items.Count - 1) % Items.Count; break;
            case MenuCommand.Down: Selected = (Selected + 1) % Items.Count; break;
            case MenuCommand.Left: SelectedItem.Step(-1); break;
            case MenuCommand.Right: SelectedItem.Step(+1); break;
            case MenuCommand.Accept: SelectedItem.Accept(); break;
            case MenuCommand.Back: back(); break;
        }
    }

    /// <summary>Where row <paramref name="index"/> was drawn (window pixels, top-left origin) and where its value starts.</summary>
    public void PlaceRow(int index, float x, float y, float w, float h, float valueX) => rows[index] = new RowRect(x, y, w, h, valueX, true);

    /// <summary>The pointer moved to, or was clicked at, a window point.</summary>
    public void Pointer(Vector2 at, bool click)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            if (!r.Placed || at.X < r.X || at.X > r.X + r.W || at.Y < r.Y || at.Y > r.Y + r.H) continue;
            Selected = i;
            if (!click) return;
            var item = Items[i];
            if (item.Steps && at.X >= r.ValueX)
            {
                float middle = (r.ValueX + r.X + r.W) * 0.5f;
                item.Step(at.X < middle ? -1 : +1);
            }
            else item.Accept();
            return;
        }
    }

    private readonly record struct RowRect(float X, float Y, float W, float H, float ValueX, bool Placed);
}
