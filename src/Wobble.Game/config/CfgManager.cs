using Wobble.Engine;
using Wobble.Game.Progress;

namespace Wobble.Game.Config;

/// <summary>
/// The design tables, read from "Cfg/Auto/{name}" at a game's first look-up and kept read-only
/// for that game (the current world).
/// Tables are selected by the record type's name (ItemCfg, LevelCfg, RoleCfg, ObstacleCfg).
/// </summary>
public static class CfgManager
{
    public const string CfgPath = "Cfg/Auto/";

    /// <summary>The table the game cannot start without.</summary>
    private const string RequiredTable = "Level";

    // The tables of the current game.
    private static Dictionary<string, Dictionary<int, BaseCfg>> cfgDic => State.cfgDic;

    private static Dictionary<string, Dictionary<string, BaseCfg>> uniqueKeyCfgDic => State.uniqueKeyCfgDic;

    private static Dictionary<string, List<BaseCfg>> cfgListDic => State.cfgListDic;

    private static bool _loaded
    {
        get => State.loaded;
        set => State.loaded = value;
    }

    private static Tables State => World.Current.Slot<Tables>();

    public static T? GetCfg<T>(int id, bool err = true)
        where T : BaseCfg => Lookup<int, T>(cfgDic, id, err);

    /// <summary>A new list of T's records in file order (duplicates included); empty when T has no table.</summary>
    public static List<T> GetCfgList<T>()
        where T : BaseCfg
    {
        EnsureLoaded();
        var list = new List<T>();
        if (cfgListDic.TryGetValue(typeof(T).Name, out var rows))
        {
            foreach (var row in rows)
            {
                list.Add((T)row);
            }
        }

        return list;
    }

    /// <summary>A new map from id to T's record; empty when T has no table.</summary>
    public static Dictionary<int, T> GetCfgObj<T>()
        where T : BaseCfg
    {
        EnsureLoaded();
        var map = new Dictionary<int, T>();
        if (cfgDic.TryGetValue(typeof(T).Name, out var table))
        {
            foreach (var (id, row) in table)
            {
                map[id] = (T)row;
            }
        }

        return map;
    }

    public static bool IsCfgExist<T>(int id)
        where T : BaseCfg
    {
        EnsureLoaded();
        return cfgDic.TryGetValue(typeof(T).Name, out var table) && table.ContainsKey(id);
    }

    public static bool IsCfgExistByUniqueKey<T>(int main, int sub)
        where T : BaseCfg
    {
        EnsureLoaded();
        return uniqueKeyCfgDic.TryGetValue(typeof(T).Name, out var table) && table.ContainsKey(main + "-" + sub);
    }

    public static T? GetCfgByUniqueKey<T>(int main, int sub)
        where T : BaseCfg => DoGetCfgByUniqueKey<T>(main + "-" + sub);

    public static T? GetCfgByUniqueKey<T>(List<int> ids)
        where T : BaseCfg => DoGetCfgByUniqueKey<T>(string.Join("-", ids));

    public static T? GetCfgByUniqueKey<T>(List<string> ids)
        where T : BaseCfg => DoGetCfgByUniqueKey<T>(string.Join("-", ids));

    public static T? DoGetCfgByUniqueKey<T>(string key, bool err = true)
        where T : BaseCfg => Lookup<string, T>(uniqueKeyCfgDic, key, err);

    // One lookup for both keys: a missing table and a missing record are each reported in their own line.
    private static T? Lookup<TKey, T>(Dictionary<string, Dictionary<TKey, BaseCfg>> tables, TKey key, bool err)
        where TKey : notnull
        where T : BaseCfg
    {
        EnsureLoaded();
        var name = typeof(T).Name;
        if (!tables.TryGetValue(name, out var table))
        {
            if (err)
            {
                Log.Error(name + " can not find!");
            }

            return null;
        }

        if (!table.TryGetValue(key, out var cfg))
        {
            if (err)
            {
                Log.Error(name + " can not find by id : " + key);
            }

            return null;
        }

        return (T)cfg;
    }

    /// <summary>
    /// Builds the table <paramref name="cfgName"/> ("Item" ...) from its text, replacing an earlier one.
    /// A line that does not parse throws a <see cref="ContentException"/> naming the table, the
    /// line and the column, as does a table without records (a repeated id is a warning); the table is then left as it was.
    /// </summary>
    public static void InitTxtCfg(string cfgName, string text)
    {
        var typeName = cfgName + "Cfg";
        var list = new List<BaseCfg>();
        var byId = new Dictionary<int, BaseCfg>();
        var byKey = new Dictionary<string, BaseCfg>();
        var lineOfId = new Dictionary<int, int>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];

            // A lone carriage return is the empty line of a text saved with CR LF line ends.
            if (line.Length == 0 || line == "\r")
            {
                continue;
            }

            BaseCfg? cfg;
            try
            {
                cfg = CfgConstants.CreatorCfgObject(typeName, line);
            }
            catch (CfgFieldException ex)
            {
                throw new ContentException($"Table {CfgPath}{cfgName}, line {i + 1}, column {ex.Column}: {ex.Message}.", ex);
            }

            if (cfg is null)
            {
                throw new ContentException($"Table {CfgPath}{cfgName}: there is no record type {typeName}.");
            }

            // The later row wins the look-ups, as designed; say so, since it hides the earlier one.
            if (!lineOfId.TryAdd(cfg.Id, i + 1))
            {
                Log.Warning($"Table {CfgPath}{cfgName}, line {i + 1}, column 1: id {cfg.Id} is already on line {lineOfId[cfg.Id]}; look-ups by id find this later row.");
            }

            byId[cfg.Id] = cfg;
            byKey[cfg.GetUniqueKey()] = cfg;
            list.Add(cfg);
        }

        if (list.Count == 0)
        {
            throw new ContentException($"Table {CfgPath}{cfgName} has no records.");
        }

        cfgDic[typeName] = byId;
        uniqueKeyCfgDic[typeName] = byKey;
        cfgListDic[typeName] = list;
    }

    /// <summary>Reads the four tables unless they are loaded; runs at the first look-up.</summary>
    public static void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }

        // Set first: a broken table fails once, loudly, instead of on every later look-up.
        _loaded = true;
        foreach (var name in CfgConstants.allCfgName.Concat(CfgConstants.moreCfgName))
        {
            var asset = Resources.Load<TextAsset>(CfgPath + name);
            if (asset is null && name == RequiredTable)
            {
                // Without levels there is nothing to play, and a profile checked against no table would lose its progress.
                var missing = new ContentException($"Table {CfgPath}{name} is missing: the game has no levels to play.");
                Log.Error(missing.Message);
                throw missing;
            }

            if (asset is null)
            {
                Log.Error($"Table {CfgPath}{name} is missing; its look-ups will find nothing.");
                continue;
            }

            try
            {
                InitTxtCfg(name, asset.Text);
            }
            catch (ContentException ex)
            {
                Log.Error(ex.Message);
                throw;
            }
        }

        if (cfgListDic.TryGetValue(nameof(SkinCfg), out var looks))
        {
            try
            {
                Wardrobe.CheckTable(looks.ConvertAll(static row => (SkinCfg)row));
            }
            catch (ContentException ex)
            {
                Log.Error(ex.Message);
                throw;
            }
        }
    }

    private sealed class Tables
    {
        public readonly Dictionary<string, Dictionary<int, BaseCfg>> cfgDic = [];
        public readonly Dictionary<string, Dictionary<string, BaseCfg>> uniqueKeyCfgDic = [];
        public readonly Dictionary<string, List<BaseCfg>> cfgListDic = [];
        public bool loaded;
    }
}
