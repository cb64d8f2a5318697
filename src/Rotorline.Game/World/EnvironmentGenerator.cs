using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Xml;
using Rotorline.Engine;
using static Rotorline.Game.DroneData;

namespace Rotorline.Game;

/// <summary>
/// Lays the corridor: the start block, then blocks drawn by difficulty (endless) or the level's own list and
/// the finish block (career), at most <see cref="maxBlocksInQ"/> at a time, end to end along +z. It reads the
/// block and level catalogues at boot, re-centres the world on request, and answers level look-ups. It also holds
/// the weather controller (<c>EnvironmentGenerator.Weather.cs</c>).
/// </summary>
public sealed partial class EnvironmentGenerator : VOK_ZB_Singleton<EnvironmentGenerator>, IInitCallBack, ICareerLevelCatalogue
{
    public const string InfEnvBlocksXMLName = "Data/InfEnvBlocksXML";
    public const string LevelsXMLName = "Data/LevelsXML";
    public const float GenerationInterval = 0.25f;

    /// <summary>Where the block templates are, among the pool's "EnvBlock" items.</summary>
    public const string BlockPathPrefix = "Blocks/";

    public static event Action? onOriginReset;

    /// <summary>The block catalogue's text; read from <see cref="InfEnvBlocksXMLName"/> when unset.</summary>
    public string? InfEnvBlocksXML;

    /// <summary>The level catalogue's text; read from <see cref="LevelsXMLName"/> when unset.</summary>
    public string? LevelsXML;

    /// <summary>The block templates' components; taken from the pool manifest's "EnvBlock" items when empty.</summary>
    public List<EnvironmentBlock> EnvBlockScriptsList = new();

    public readonly Dictionary<int, List<string>> EnvBlocksForLevelDict = new();
    public readonly Dictionary<string, float> EnvBlockSizeDict = new(StringComparer.Ordinal);

    public int maxBlocksInQ = 5;
    public bool canGen;
    public string _startBlockName = "EB_DEF";
    public string _finishBlockName = "EB_FINISH";
    public bool isFirst = true;
    public bool isFinish;
    public bool isInfiniteLevel = true;
    public LevelMap? currLmap;
    public int blkCounter;

    private readonly Queue<GameObject> _envBlockQ = new();
    private readonly Dictionary<GameObject, EnvironmentBlock> _blkScriptsDict = new();
    private readonly List<EnvironmentBlock> _originBuffer = new();
    private GameObject? _prevQObj;
    private RoutineHandle? CRenvGen;
    private readonly WaitForSeconds _genWait = new(GenerationInterval);
    private bool _subscribed;
    // Block name → template path, as the pool manifest lists them.
    private readonly Dictionary<string, string> _blockPaths = new(StringComparer.Ordinal);
    // The first catalogue that could not be read, and why.
    private (string Resource, string Problem)? _damaged;

    public int LiveBlockCount => _envBlockQ.Count;
    public bool IsGenerating => CRenvGen != null && canGen;
    public string StartBlockName => _startBlockName;

    /// <summary>The live blocks, rearmost first (a copy, for tests and tools).</summary>
    public List<GameObject> GetLiveBlocks() => new(_envBlockQ);

    public EnvironmentBlock? GetBlockScript(GameObject block) => _blkScriptsDict.TryGetValue(block, out var b) ? b : null;

    /// <summary>The live block whose length holds <paramref name="z"/> (world), or none.</summary>
    public GameObject? LiveBlockAt(float z)
    {
        foreach (var block in _envBlockQ)
        {
            if (!_blkScriptsDict.TryGetValue(block, out var script) || !block.ActiveInHierarchy) continue;
            float centre = block.Transform.Position.Z, half = script.Size.Z * 0.5f;
            if (z >= centre - half && z < centre + half) return block;
        }
        return null;
    }

    public void Init(Action callBack)
    {
        if (!_subscribed)
        {
            GameManager.startEnvironmentGen += GameManager_startEnvironmentGen;
            GameManager.gameFinished += GameManager_gameFinished;
            LevelLoader.beforeLevelLoad += LevelLoader_beforeLevelLoad;
            SubscribeWeather();
            _subscribed = true;
        }
        _damaged = null;
        ReadInfEnvBlocksXML();
        ReadLevelsXML();
        LoadEnvBlkSizes();
        ReserveCorridor();
        CheckCatalogues();
        StopIfUnusable();
        GameLinks.CareerLevels = this;
        GameLinks.FindLevel = GetLevelMapForLevelID;
        GameLinks.CurrentWeather = CurrentWeather;
        GameLinks.WeatherCameraColor = CameraColorFor;
        callBack();
        UISplashScreen.UnRegisterSingleton(GameObject);
    }

    protected override void OnDestroy()
    {
        GameLinks.Release(this);
        if (!_subscribed) return;
        GameManager.startEnvironmentGen -= GameManager_startEnvironmentGen;
        GameManager.gameFinished -= GameManager_gameFinished;
        LevelLoader.beforeLevelLoad -= LevelLoader_beforeLevelLoad;
        UnsubscribeWeather();
        _subscribed = false;
    }

    // ---- Events ------------------------------------------------------------------------------------------

    public void GameManager_startEnvironmentGen(GameType gameType)
    {
        StopEnvGen();
        ResetParams();
        isFinish = false;
        isFirst = true;
        canGen = true;
        blkCounter = 0;
        isInfiniteLevel = gameType == GameType.Highscore;
        currLmap = CurrentGame.currentLevelData;
        SetInitialWeatherParams();
        CRenvGen = StartRoutine(StartDynamicEnvGeneration());
    }

    public void GameManager_gameFinished() => StopEnvGen();

    public void LevelLoader_beforeLevelLoad(string levelName)
    {
        StopEnvGen();
        StopWeatherTransition();
    }

    // ---- Chain -------------------------------------------------------------------------------------------

    public IEnumerator StartDynamicEnvGeneration()
    {
        ResetEnvironmentWeatherParams();
        while (canGen)
        {
            DecideAndGenerateNextBlock();
            yield return _genWait;
        }
    }

    public void DecideAndGenerateNextBlock()
    {
        if (_envBlockQ.Count >= maxBlocksInQ) return;
        var block = GetNextBlock();
        if (block == null) return;
        var script = block.GetComponent<EnvironmentBlock>();
        if (script == null)
        {
            Log.Error($"Block {block.Name} has no EnvironmentBlock; it goes back to the pool.");
            ObjectPool.Instance.ReturnItemToPool(block, null);
            return;
        }
        block.Transform.LocalPosition = GetNextBlockPosition(script);
        script.isInit = true;
        script.InitPickupGens();
        _envBlockQ.Enqueue(block);
        _prevQObj = block;
        _blkScriptsDict[block] = script;
    }

    public GameObject? GetNextBlock()
    {
        string? name;
        EnvBlockData? entry = null;
        if (isFirst)
        {
            name = _startBlockName;
        }
        else if (isInfiniteLevel)
        {
            name = GetRandomBlockForLvl(GameDifficultyManager.Instance.GetDifficultyParam(blkCounter));
        }
        else if (currLmap != null && blkCounter < currLmap._envBlocksList.Count)
        {
            entry = currLmap._envBlocksList[blkCounter];
            name = entry._ID;
        }
        else
        {
            name = _finishBlockName;
            canGen = false;
            isFinish = true;
        }
        if (string.IsNullOrEmpty(name)) return null;
        var block = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.EnvBlock, name);
        if (block == null) return null;
        if (isFirst || isFinish)
        {
            isFirst = false;
            isFinish = false;
            return block;
        }
        if (entry != null) AttachLevelData(block, entry);
        blkCounter++;
        return block;
    }

    /// <summary>A career block's gate (checkpoint levels only) and weather change, both at its entry edge.</summary>
    private void AttachLevelData(GameObject block, EnvBlockData entry)
    {
        var script = block.GetComponent<EnvironmentBlock>();
        if (script == null) return;
        var entryEdge = new Vector3(0f, 0f, -script.Size.Z * 0.5f);
        if (entry._cpData != null && currLmap?._gameType == GameType.Checkpoint)
        {
            var gate = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.CheckPoint, "CheckPoint");
            if (gate != null)
            {
                gate.Transform.SetParent(block.Transform, worldPositionStays: false);
                gate.Transform.LocalPosition = entryEdge;
                gate.Transform.LocalScale = Vector3.One;
                gate.GetComponent<CheckPoint>()?.Initialize(entry._cpData);
                script.CheckPointObj = gate;
            }
        }
        if (entry._weatherChangeData != null)
        {
            var trigger = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.WeatherTrigger, "WeatherTrigger");
            if (trigger != null)
            {
                trigger.Transform.SetParent(block.Transform, worldPositionStays: false);
                trigger.Transform.LocalPosition = entryEdge;
                trigger.GetComponent<IWeatherChangeTrigger>()?.Initialize(entry._weatherChangeData);
                script.WeatherTriggerObj = trigger;
            }
        }
    }

    public string? GetRandomBlockForLvl(int level)
    {
        if (!EnvBlocksForLevelDict.TryGetValue(level, out var names) || names.Count == 0) return null;
        return names[GameRandom.Range(0, names.Count)];
    }

    /// <summary>Where the next block goes: touching the previous one, or at the origin for the first.</summary>
    public Vector3 GetNextBlockPosition(EnvironmentBlock next)
    {
        if (_prevQObj == null || _prevQObj.IsDestroyed) return Vector3.Zero;
        var prev = _prevQObj.Transform.LocalPosition;
        float prevLength = _blkScriptsDict.TryGetValue(_prevQObj, out var p) ? p.Size.Z : 0f;
        return new Vector3(prev.X, prev.Y, prev.Z + prevLength * 0.5f + next.Size.Z * 0.5f);
    }

    /// <summary>A block going back to the pool leaves the chain, but only from its rear.</summary>
    public void ReturnEnvBlock(GameObject block)
    {
        if (_envBlockQ.Count == 0 || _envBlockQ.Peek() != block) return;
        _blkScriptsDict.Remove(block);
        _envBlockQ.Dequeue();
        if (_prevQObj == block) _prevQObj = null;
    }

    /// <summary>Moves every live block back to its last measured distance from the re-centred drone.</summary>
    public void ResetOriginOfActive()
    {
        float droneZ = 0f;
        if (GameManager.Instance.LocalPlayer is { } player) droneZ = player.Transform.LocalPosition.Z;
        _originBuffer.Clear();
        foreach (var script in _blkScriptsDict.Values) _originBuffer.Add(script);
        for (int i = 0; i < _originBuffer.Count; i++)
        {
            var script = _originBuffer[i];
            if (script.IsDestroyed) continue;
            script.Transform.LocalPosition = new Vector3(0f, 0f, droneZ + script.ZOffset);
        }
        _originBuffer.Clear();
        onOriginReset?.Invoke();
    }

    public void StopEnvGen()
    {
        if (CRenvGen is not { } handle) return;
        StopRoutine(handle);
        ResetParams();
        CRenvGen = null;
    }

    public void ResetParams()
    {
        _envBlockQ.Clear();
        _blkScriptsDict.Clear();
        canGen = false;
        _prevQObj = null;
    }

    // ---- Catalogues --------------------------------------------------------------------------------------

    public float GetEnvBlockSizeZ(string blockName) => EnvBlockSizeDict.TryGetValue(blockName, out float z) ? z : 0f;

    /// <summary>Level id → the block names of that difficulty; a repeated id adds to the same list.</summary>
    public void ReadInfEnvBlocksXML()
    {
        EnvBlocksForLevelDict.Clear();
        var root = OpenDocument(InfEnvBlocksXML ?? Resources.LoadText(InfEnvBlocksXMLName), InfEnvBlocksXMLName, "block catalogue", decipher: false);
        if (root == null) return;
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement level) continue;
            if (!int.TryParse(level.GetAttribute("id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                Log.Warning($"Block catalogue: a level without a whole-number id (\"{level.GetAttribute("id")}\") is skipped.");
                continue;
            }
            if (!EnvBlocksForLevelDict.TryGetValue(id, out var names)) EnvBlocksForLevelDict[id] = names = new List<string>();
            foreach (XmlNode child in level.ChildNodes)
            {
                if (child is XmlElement block && block.GetAttribute("name") is { Length: > 0 } name) names.Add(name);
            }
        }
    }

    /// <summary>The length table, one entry per block template, keyed by the template's name.</summary>
    /// <summary>Colliders a slice of the corridor may hold (the densest shipped block fills about 30).</summary>
    public const int CollidersPerSlice = 40;

    /// <summary>
    /// The physics gets room for the longest corridor the chain can lay (the live blocks and the one going
    /// back, all of the longest kind, and some room for the drones), so that laying blocks allocates nothing.
    /// </summary>
    private void ReserveCorridor()
    {
        float longest = 0f;
        foreach (var size in EnvBlockSizeDict.Values) longest = MathF.Max(longest, size);
        GameHost.Current.Physics.ReserveStretch((maxBlocksInQ + 2) * longest + 1000f, CollidersPerSlice);
    }

    public void LoadEnvBlkSizes()
    {
        EnvBlockSizeDict.Clear();
        if (EnvBlockScriptsList.Count == 0) FillBlockScriptsFromManifest();
        foreach (var script in EnvBlockScriptsList)
        {
            if (script == null) continue;
            EnvBlockSizeDict[script.GameObject.Name] = script.MeasureSize().Z;
        }
    }

    private void FillBlockScriptsFromManifest()
    {
        var manifest = ObjectPool.OpenManifest();
        if (manifest == null) return;
        string tag = Tags.GetTagFor(Tags.GameTags.EnvBlock);
        foreach (XmlNode node in manifest.ChildNodes)
        {
            // The hazards share the blocks' tag (their colliders crash a drone); the blocks are the templates under Blocks/.
            if (node is not XmlElement item || item.GetAttribute("tag") != tag || !item.GetAttribute("path").StartsWith(BlockPathPrefix, StringComparison.Ordinal)) continue;
            _blockPaths.TryAdd(item.GetAttribute("name"), item.GetAttribute("path"));
            var template = Resources.LoadTemplate(item.GetAttribute("path"));
            var script = template?.GetComponent<EnvironmentBlock>();
            if (script != null) EnvBlockScriptsList.Add(script);
            else Log.Warning($"Pool item {item.GetAttribute("name")} is tagged {tag} but its template has no EnvironmentBlock.");
        }
    }

    /// <summary>Blocks named by the catalogues but unknown to the length table would stall a chain: say so at boot.</summary>
    private void CheckCatalogues()
    {
        if (EnvBlockSizeDict.Count == 0) return;
        for (int level = 1; level <= 10; level++)
        {
            if (!EnvBlocksForLevelDict.TryGetValue(level, out var names) || names.Count == 0)
                Log.Warning($"Block catalogue: difficulty level {level} has no blocks; an endless run stops growing there.");
        }
        foreach (var names in EnvBlocksForLevelDict.Values)
            foreach (var name in names)
                if (!EnvBlockSizeDict.ContainsKey(name)) Log.Warning($"Block catalogue names '{name}', which is not a known block.");
        foreach (var level in LevelsDataDict.Values)
            foreach (var block in level._envBlocksList)
                if (!EnvBlockSizeDict.ContainsKey(block._ID)) Log.Warning($"Level {level._levelID} names block '{block._ID}', which is not a known block.");
    }

    /// <summary>A catalogue's root, or null after noting why the game cannot run with it.</summary>
    private XmlElement? OpenDocument(string? text, string resourceName, string what, bool decipher)
    {
        if (text == null)
        {
            Log.Error($"The {what} is missing; nothing was read.");
            _damaged ??= (resourceName, "is missing");
            return null;
        }
        try
        {
            var doc = SafeXml.Parse(text);
            if (decipher) XMLEncrypter.CheckForEncryption(doc);
            return doc.DocumentElement;
        }
        catch (Exception ex) when (ex is XmlException or FormatException or System.Security.Cryptography.CryptographicException or InvalidDataException)
        {
            Log.Error($"The {what} could not be read ({OwnFiles.Reason(ex)}); nothing was read.");
            _damaged ??= (resourceName, OwnFiles.Problem(ex));
            return null;
        }
    }

    /// <summary>
    /// Without its catalogues, or without the blocks every run starts and every level ends with, the corridor
    /// would be empty: the game stops and names the first file at fault.
    /// </summary>
    private void StopIfUnusable()
    {
        if (_damaged is var (resource, problem))
        {
            OwnFiles.Stop(resource, problem);
            return;
        }
        if (EnvBlocksForLevelDict.Count == 0)
        {
            OwnFiles.Stop(InfEnvBlocksXMLName, "lists no blocks");
            return;
        }
        if (LevelsDataDict.Count == 0)
        {
            OwnFiles.Stop(LevelsXMLName, "lists no levels");
            return;
        }
        foreach (var (name, role) in new[] { (_startBlockName, "start"), (_finishBlockName, "finish") })
        {
            if (EnvBlockSizeDict.ContainsKey(name)) continue;
            // Its template did not build (the log says why), or the manifest does not pool it.
            var host = GameHost.Current;
            if (_blockPaths.TryGetValue(name, out var path))
                host.StopForDamagedFile(host.Resources.FindFile(path, [TemplateReader.Extension]) ?? Path.Combine(host.Resources.AssetsFolder, path + TemplateReader.Extension),
                    $"does not give the {role} block {name}");
            else
                OwnFiles.Stop(ObjectPool.ManifestName, $"does not list the {role} block {name}");
            return;
        }
    }
}
