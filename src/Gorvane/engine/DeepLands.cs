namespace Gorvane.engine;

/// <summary>Square arithmetic of the inner ring that the board scene shares with the engine.</summary>
public static class DeepLands
{
    /// <summary>Squares walked forward on the inner ring (40 to 63) from landFrom to landTo.</summary>
    public static int getDeepLandsDifference(int landFrom, int landTo, Action<string>? trace = null)
    {
        if (landFrom < 40)
        {
            (trace ?? foundation.Utils.trace)("[ERROR] DEEP LANDS DIFFERENCE ISNT DEEP: " + landFrom + " | " + landTo);
        }
        else
        {
            landFrom -= 40;
            landTo -= 40;
        }
        if (landTo > landFrom) return landTo - landFrom;
        if (landTo < landFrom) return landTo - landFrom + 24;
        return 0;
    }
}
