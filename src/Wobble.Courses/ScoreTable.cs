namespace Wobble.Courses;

/// <summary>
/// What the fruit and the award blocks are worth, as the game's item and obstacle tables say (a
/// test holds the two together): the composer sets a target the course can pay.
/// </summary>
public static class ScoreTable
{
    /// <summary>Score and growth (a share of the thin size; a shrinking fruit's is below 0) of each fruit.</summary>
    public static readonly IReadOnlyDictionary<string, (int Score, float Growth)> Fruits = new Dictionary<string, (int, float)>
    {
        ["fruit_01"] = (10, 0.10f),
        ["fruit_02"] = (15, 0.15f),
        ["fruit_03"] = (20, 0.20f),
        ["fruit_04"] = (25, 0.25f),
        ["fruit_05"] = (5, -0.15f),
        ["fruit_06"] = (8, -0.20f),
        ["fruit_07"] = (30, 0.30f),
        ["fruit_08"] = (3, -0.30f),
    };

    /// <summary>Score of each award block type (11 to 16).</summary>
    public static readonly IReadOnlyDictionary<int, int> Awards = new Dictionary<int, int>
    {
        [11] = 10,
        [12] = 20,
        [13] = 30,
        [14] = 50,
        [15] = 80,
        [16] = 100,
    };
}
