using System.Globalization;
using LumenIsles.Flow;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Screens;

/// <summary>
/// One level of the level select menu: its number, locked (dimmed, a padlock, no clicks), open or completed, with a mark
/// for a level that offers a bonus and one for a bonus earned; a click on an open level loads it.
/// </summary>
public class LevelButton : Component
{
    public const float GRAPHICS_ANIMATION_DURATION = 0.2f;

    public int levelNumber;
    public CanvasGroup? graphics;
    public float graphicsClosedPosition = -60f;
    public float graphicsLockedAlpha = Look.LockedAlpha;
    public AnimatedButton? button;
    public Text? levelNumberText;
    public GameObject? completedPanel;
    public GameObject? bonusPanel;
    public GameObject? bonusReceivedPanel;
    /// <summary>The padlock under the number of a locked level.</summary>
    public GameObject? lockedMark;
    public bool isLevelLocked;
    private Sequence? _graphicsAnimationSequence;

    // Wired here, not in the template: each copy's click must load its own level.
    protected override void OnCreate() => button!.OnClick.Add(LoadLevel);

    public void LoadLevel() => ScenesLoader.Instance.LoadLevel(levelNumber);

    public void SetLevelNumber(int number)
    {
        levelNumber = number;
        levelNumberText!.Value = number.ToString(CultureInfo.InvariantCulture);
    }

    public void SetBonusActive(bool active) => bonusPanel!.SetActive(active);

    public void BonusReceived() => bonusReceivedPanel!.SetActive(true);

    public void SetLockedState(bool locked)
    {
        isLevelLocked = locked;
        graphics!.Alpha = GetAlphaForGraphics();
        button!.Interactable = !locked;
        lockedMark?.SetActive(locked);
    }

    public float GetAlphaForGraphics() => isLevelLocked ? graphicsLockedAlpha : 1f;

    public void LevelCompleted()
    {
        SetLockedState(false);
        completedPanel!.SetActive(true);
    }

    /// <summary>The entrance: from its waiting place below, transparent, up into place after <paramref name="delay"/>.</summary>
    public void Animate(float delay)
    {
        _graphicsAnimationSequence?.Kill();
        var g = graphics!;
        var t = g.Transform;
        t.LocalPosition = t.LocalPosition with { Y = graphicsClosedPosition };
        g.Alpha = 0f;
        var tweens = Engine.Tweens;
        var sequence = tweens.Sequence(GameObject);
        sequence.Append(tweens.Float(g.GameObject, () => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, 0f,
            GRAPHICS_ANIMATION_DURATION).SetEase(Ease.OutCubic).SetDelay(delay));
        sequence.Join(g.TweenAlpha(GetAlphaForGraphics(), GRAPHICS_ANIMATION_DURATION).SetDelay(delay));
        _graphicsAnimationSequence = sequence;
    }
}
