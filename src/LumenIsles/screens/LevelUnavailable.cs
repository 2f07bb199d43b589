using System.Globalization;
using LumenIsles.Flow;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Screens;

/// <summary>
/// Stands in a level scene whose file cannot be played: the player goes back to the menu, where a dialog says
/// which level and file it was and what is wrong with it. An outside level goes back where leaving it goes.
/// </summary>
public sealed class LevelUnavailable : Component
{
    private const string MESSAGE_KEY = "level.unavailable";
    private const string OUTSIDE_MESSAGE_KEY = "level.outside_unavailable";

    public int levelNumber;
    /// <summary>The outside level that cannot be played, or null for a numbered one.</summary>
    public OutsideLevel? outside;
    /// <summary>The file and what is wrong with it, as the level reader put it.</summary>
    public string problem = "";

    protected override void OnStart()
    {
        var strings = Engine.Get<Localization.Localization>();
        string message = outside is null
            ? string.Format(CultureInfo.InvariantCulture, strings?.GetLocalizedValue(MESSAGE_KEY) ?? "Level {0} cannot be played.", levelNumber)
            : string.Format(CultureInfo.InvariantCulture, strings?.GetLocalizedValue(OUTSIDE_MESSAGE_KEY) ?? "{0} cannot be played.", outside.Title());
        OverlayPanels.ShowNotice(message + "\n\n" + problem);
        if (outside?.Leave is { } leave) leave();
        else ScenesLoader.Instance.LoadMenu();
    }
}
