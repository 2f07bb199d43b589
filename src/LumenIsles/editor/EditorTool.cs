namespace LumenIsles.Editor;

/// <summary>
/// What a click on the editor's board does: the island tools put an island there, the others edit. The island tools
/// take their values from <see cref="IslandTool"/>, so that one stands for the other.
/// </summary>
public enum EditorTool
{
    Start = IslandTool.Start,
    Finish = IslandTool.Finish,
    Plain = IslandTool.Plain,
    Empty = IslandTool.Empty,
    Turning = IslandTool.Turning,
    Sliding = IslandTool.Sliding,
    /// <summary>Puts a wall on the cell edge nearest the click, or takes it away.</summary>
    Wall,
    /// <summary>Puts the island into the group being made, or takes it out.</summary>
    Group,
    Erase,
}

public static class EditorTools
{
    public static readonly EditorTool[] All =
        [EditorTool.Start, EditorTool.Finish, EditorTool.Plain, EditorTool.Empty, EditorTool.Turning, EditorTool.Sliding, EditorTool.Wall, EditorTool.Group, EditorTool.Erase];

    /// <summary>The island an island tool makes; null for the others.</summary>
    public static IslandTool? Island(this EditorTool tool) => tool <= EditorTool.Sliding ? (IslandTool)tool : null;
}
