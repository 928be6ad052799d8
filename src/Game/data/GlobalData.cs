namespace Game;

/// <summary>The folders of the game: save files and shipped data bundles.</summary>
public static class GlobalData
{
    /// <summary>The folder of the save files: the writable per-install folder + "/Data".</summary>
    public static string SavePath() => Engine.DataFolders.WritableRoot + "/Data";

    /// <summary>The shipped read-only data folder + "/" (the data bundles).</summary>
    public static string AssetPath() => Engine.DataFolders.ReadOnlyRoot + "/";
}

/// <summary>The scene names.</summary>
public static class SceneName
{
    public const string Init = "Init";
    public const string Start = "Start";
    public const string Home = "Home";
}

/// <summary>The template folders of screens and popups.</summary>
public static class ResourcePath
{
    public const string UIPath = "Prefab/UI";
    public const string UIPopupPath = "Prefab/UI/Popup";
}
