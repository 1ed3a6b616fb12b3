using Wobble.Engine;
using Wobble.Game.Config;
using Wobble.Game.Core;

namespace Wobble.Game.Progress;

/// <summary>What a choice in the wardrobe did.</summary>
public enum WardrobeResult
{
    /// <summary>Paid for and put on.</summary>
    Bought,

    /// <summary>An owned look put on.</summary>
    Worn,

    /// <summary>The look was worn already: nothing changed.</summary>
    AlreadyWorn,

    /// <summary>Not enough gold: nothing changed.</summary>
    TooDear,

    /// <summary>The profile could not be written: the step was taken back, nothing changed.</summary>
    SaveFailed,

    /// <summary>No look of that id.</summary>
    Unknown,
}

/// <summary>
/// The jelly's looks the player owns and wears (the profile's <c>skins</c> and <c>skin</c>) and the
/// one way gold buys one. A purchase is one step: the gold, the look and the worn one change
/// together and are written at once as one profile, so a kill at any moment finds either the gold
/// or the look; a write that fails takes the whole step back.
/// </summary>
public static class Wardrobe
{
    /// <summary>Every look of the table, in shelf order; the first is the default jelly.</summary>
    public static List<SkinCfg> Looks => CfgManager.GetCfgList<SkinCfg>();

    /// <summary>The look of id <paramref name="key"/>, or none.</summary>
    public static SkinCfg? Find(string? key) =>
        key is null ? null : CfgManager.DoGetCfgByUniqueKey<SkinCfg>(key, err: false);

    /// <summary>The id of the look worn.</summary>
    public static string Worn => PlayerPrefsManager.userData.skin ?? UserData.DefaultSkin;

    public static bool Owns(string key) =>
        key == UserData.DefaultSkin || PlayerPrefsManager.userData.skins.Contains(key);

    /// <summary>A tap on a look: wears an owned one, buys one the gold pays for (and wears it), else refuses.</summary>
    public static WardrobeResult Choose(string key)
    {
        if (Find(key) is not { } look)
        {
            return WardrobeResult.Unknown;
        }

        var user = PlayerPrefsManager.userData;
        if (Owns(key))
        {
            if (Worn == key)
            {
                return WardrobeResult.AlreadyWorn;
            }

            return Commit(() => user.skin = key) ? WardrobeResult.Worn : WardrobeResult.SaveFailed;
        }

        if (user.Gold < look.price)
        {
            return WardrobeResult.TooDear;
        }

        var bought = Commit(() =>
        {
            user.Gold -= look.price;
            if (user.skins.Count == 0)
            {
                user.skins.Add(UserData.DefaultSkin);
            }

            user.skins.Add(key);
            user.skin = key;
        });
        if (!bought)
        {
            return WardrobeResult.SaveFailed;
        }

        ListenerManager.Trigger(GEventType.GoldChange);
        return WardrobeResult.Bought;
    }

    /// <summary>The gold still missing for <paramref name="look"/> (0 when it is affordable).</summary>
    public static int Missing(SkinCfg look) =>
        (int)Math.Max(0d, Math.Ceiling(look.price - PlayerPrefsManager.userData.Gold));

    // The change and its write, or neither: the profile is written now rather than by the save job,
    // so no moment exists at which the disk holds half of it.
    private static bool Commit(Action change)
    {
        var user = PlayerPrefsManager.userData;
        var gold = user.Gold;
        var owned = new List<string>(user.skins);
        var worn = user.skin;
        var stored = Prefs.GetString(PlayerPrefsManager.userDataKey);
        change();
        try
        {
            Prefs.SetString(PlayerPrefsManager.userDataKey, user.ToJson());
            Prefs.Save();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            user.Gold = gold;
            user.skins.Clear();
            user.skins.AddRange(owned);
            user.skin = worn;
            Prefs.SetString(PlayerPrefsManager.userDataKey, stored);
            Log.Warning($"The wardrobe could not save the profile ({ex.Message}); the gold and the looks stay as they were.");
            return false;
        }
    }

    /// <summary>
    /// Part of reading a stored profile: drops ids of looks the table does not have (and repeats),
    /// and puts the default jelly on when the worn look is not owned. Gold is never touched here.
    /// </summary>
    internal static void CheckLoaded(UserData data, List<string> fixes)
    {
        var kept = new List<string>();
        foreach (var id in data.skins)
        {
            if (Find(id) is null)
            {
                fixes.Add($"skins: '{Quote(id)}' is no look -> dropped");
            }
            else if (!kept.Contains(id))
            {
                kept.Add(id);
            }
        }

        if (kept.Count > 0 && !kept.Contains(UserData.DefaultSkin))
        {
            kept.Insert(0, UserData.DefaultSkin);
        }

        data.skins.Clear();
        data.skins.AddRange(kept);
        if (data.skin is { } worn && (Find(worn) is null || !(worn == UserData.DefaultSkin || kept.Contains(worn))))
        {
            fixes.Add($"skin '{Quote(worn)}' -> {UserData.DefaultSkin}");
            data.skin = null;
        }
    }

    /// <summary>
    /// The table's own rules, checked when it is read: the first row is the default jelly at price
    /// 0, and no id is on two rows. Breaking one is a content error that stops the game.
    /// </summary>
    internal static void CheckTable(IReadOnlyList<SkinCfg> rows)
    {
        const string table = CfgManager.CfgPath + CfgConstants.SkinCfg;
        if (rows.Count == 0 || rows[0].key != UserData.DefaultSkin || rows[0].price != 0)
        {
            throw new ContentException($"Table {table}, line 1: the first look must be '{UserData.DefaultSkin}' at price 0.");
        }

        var seen = new HashSet<string>();
        for (var i = 0; i < rows.Count; i++)
        {
            if (!seen.Add(rows[i].key))
            {
                throw new ContentException($"Table {table}, line {i + 1}, column 2: the look '{rows[i].key}' is already on an earlier line.");
            }
        }
    }

    private static string Quote(string text) => text.Length > 30 ? text[..30] + "..." : text;
}
