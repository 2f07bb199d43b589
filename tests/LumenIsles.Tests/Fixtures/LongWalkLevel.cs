/*
 * Holds one complete level as JSON, in the format of the level files, for tests that need an
 * island to travel a long way. Its solution, budget and reach describe the same walk, so a change
 * to an island's cell or yaw has to be carried through all of them. The solution has 14 moves:
 * three taps on p1, nine swipes of p2 and two taps on p6. That equals stepsForBonus, and steps
 * leaves one to spare.
 */
namespace LumenIsles.Tests.Fixtures;

/// <summary>
/// A board won by one island sliding far across the sky: its bottom island p2 slides five cells up-left and four
/// up-right on the way to the win (a level of an earlier set, kept for what the camera must do with such a walk).
/// </summary>
internal static class LongWalkLevel
{
    /// <summary>
    /// UpperLeft lowers the second number of a cell and UpperRight the first, so p2 goes from [5,
    /// 4] to [5, -1] and then to [1, -1], with the wall on the far side of that last cell. There it
    /// joins p1 to p3. A tap is a quarter turn: p1 goes from yaw 180 through 270 and 0 to 90, and
    /// two taps reverse p6. The group g already lies in line and needs no move. The cells p2 passes
    /// through are all listed in reach.
    /// </summary>
    public const string Json = """
        {
          "steps": 15,
          "stepsForBonus": 14,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownLeft", "yaw": 90 },
            { "id": "p1", "cell": [0, -1], "kind": "Corner", "input": "UpperRight", "output": "DownRight", "yaw": 180, "action": "rotate" },
            { "id": "p2", "cell": [5, 4], "kind": "Corner", "input": "UpperLeft", "output": "UpperRight", "yaw": 90, "action": "move" },
            { "id": "p3", "cell": [1, 0], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
            { "id": "p4", "cell": [1, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
            { "id": "p5", "cell": [1, 2], "kind": "Corner", "input": "UpperLeft", "output": "DownLeft", "action": "rotate" },
            { "id": "p6", "cell": [2, 2], "kind": "Default", "input": "DownLeft", "output": "UpperRight", "action": "rotate" },
            { "id": "f", "cell": [3, 2], "kind": "Finish", "input": "DownRight", "yaw": 270 },
            { "id": "x1", "cell": [-1, -1], "kind": "Default", "input": "DownLeft", "output": "UpperRight", "yaw": 180, "action": "move", "track": "UpperLeftToDownRight" },
            { "id": "e1", "cell": [1, 3], "kind": "Empty", "action": "move", "track": "UpperLeftToDownRight" },
            { "id": "e2", "cell": [3, 3], "kind": "Empty", "action": "move", "track": "UpperLeftToDownRight" }
          ],
          "groups": [
            { "id": "g", "pivot": [1, 1], "members": ["p4", "p5", "p3"], "rotatable": true, "offsets": { "p3": 180 } }
          ],
          "walls": [
            { "between": [[1, -1], [1, -2]] }
          ],
          "solution": [
            { "tap": "p1" },
            { "tap": "p1" },
            { "tap": "p1" },
            { "swipe": "p2", "direction": "UpperLeft" },
            { "swipe": "p2", "direction": "UpperLeft" },
            { "swipe": "p2", "direction": "UpperLeft" },
            { "swipe": "p2", "direction": "UpperLeft" },
            { "swipe": "p2", "direction": "UpperLeft" },
            { "swipe": "p2", "direction": "UpperRight" },
            { "swipe": "p2", "direction": "UpperRight" },
            { "swipe": "p2", "direction": "UpperRight" },
            { "swipe": "p2", "direction": "UpperRight" },
            { "tap": "p6" },
            { "tap": "p6" }
          ],
          "reach": [
            [-1, -2],
            [-1, -1],
            [0, -1],
            [1, -1],
            [2, -1],
            [3, -1],
            [4, -1],
            [5, -1],
            [-1, 0],
            [0, 0],
            [1, 0],
            [2, 0],
            [3, 0],
            [4, 0],
            [5, 0],
            [1, 1],
            [2, 1],
            [3, 1],
            [4, 1],
            [5, 1],
            [1, 2],
            [2, 2],
            [3, 2],
            [4, 2],
            [5, 2],
            [1, 3],
            [3, 3],
            [4, 3],
            [5, 3],
            [1, 4],
            [3, 4],
            [4, 4],
            [5, 4]
          ]
        }
        """;
}
