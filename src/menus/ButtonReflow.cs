using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Ui;

namespace SchoolBus.Menus;

/// <summary>
/// A menu's buttons laid out in one column while it clears the title above, and in two columns under
/// the title once the player's UI scale would make the column reach up into it or off the screen.
/// </summary>
public sealed class ButtonReflow : Script
{
    /// <summary>What the buttons keep clear of.</summary>
    public Node? Above;
    public List<Node> Buttons = new();

    /// <summary>The column: the panel's anchor, offset and size, and each button's place in it.</summary>
    public Vector2 ColumnAnchor, ColumnAt, ColumnSize;
    public List<Vector2> ColumnPlaces = new();

    /// <summary>The two columns, the same way.</summary>
    public Vector2 ColumnsAnchor, ColumnsAt, ColumnsSize;
    public List<Vector2> ColumnsPlaces = new();

    /// <summary>Whether the buttons stand in two columns now.</summary>
    public bool Wide { get; private set; }

    protected internal override void Started() => Arrange();

    protected internal override void LateFrame() => Arrange();

    private void Arrange()
    {
        Lay(false);
        var column = UiLayout.BoxOf(Node);
        Wide = column.Y < 0 || (Above != null && column.Intersect(UiLayout.BoxOf(Above)) is { Height: > 0, Width: > 0 });
        if (Wide) Lay(true);
    }

    private void Lay(bool wide)
    {
        var rect = Node.Require<UiRect>();
        rect.Anchor = rect.Pivot = wide ? ColumnsAnchor : ColumnAnchor;
        rect.Size = wide ? ColumnsSize : ColumnSize;
        var at = wide ? ColumnsAt : ColumnAt;
        Node.LocalPosition = new Vector3(at, 0);
        var places = wide ? ColumnsPlaces : ColumnPlaces;
        for (int i = 0; i < Buttons.Count && i < places.Count; i++) Buttons[i].LocalPosition = new Vector3(places[i], 0);
    }
}
