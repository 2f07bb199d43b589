using System.Globalization;
using LumenIsles.Flow;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Screens;

/// <summary>
/// Stands in a level scene whose file cannot be played: the player goes back to the menu, where a dialog says
/// which level and file it was and what is wrong with it.
/// </summary>
public sealed class LevelUnavailable : Component
{
    private const string MESSAGE_KEY = "level.unavailable";

    public int levelNumber;
    /// <summary>The file and what is wrong with it, as the level reader put it.</summary>
    public string problem = "";

    protected override void OnStart()
    {
        string format = Engine.Get<Localization.Localization>()?.GetLocalizedValue(MESSAGE_KEY) ?? "Level {0} cannot be played.";
        OverlayPanels.ShowNotice(string.Format(CultureInfo.InvariantCulture, format, levelNumber) + "\n\n" + problem);
        ScenesLoader.Instance.LoadMenu();
    }
}
