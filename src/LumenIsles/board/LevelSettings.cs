using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Board;

/// <summary>The level's numbers: its step budget, its bonus target and its camera.</summary>
public class LevelSettings : Component
{
    public int Steps;
    /// <summary>Steps whose exact use earns the bonus; 0 or less: the level has no bonus.</summary>
    public int StepsForBonus;
    public float CameraSize = 33f;
    public bool CustomCameraPosition;
    public Vector3 CameraPosition;
    /// <summary>World positions of the cells the islands can stand on while the level can still be won: the camera frames them with the board.</summary>
    public List<Vector3> ReachPositions = [];

    public static LevelSettings? Instance => Engine.Current.Get<LevelSettings>();

    /// <summary>Exactly <see cref="StepsForBonus"/> steps were used; fewer or more give no bonus.</summary>
    public bool isBonusRecieved(int stepsLeft) => Steps - stepsLeft == StepsForBonus;

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<LevelSettings>() == this) Engine.Publish<LevelSettings>(null);
    }
}
