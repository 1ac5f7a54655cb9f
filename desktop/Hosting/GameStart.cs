using Contrail.Desktop.Launch;
using Contrail.Platform.Device;
using Contrail.Platform.Runtime;
using Contrail.Platform.Storage;

namespace Contrail.Desktop.Hosting;

/// <summary>
/// What every host does before the first frame: the data and state directories, the engine with its
/// log, the scene list and the scene asked for, then the progress store once the host knows it can run.
/// </summary>
internal sealed class GameStart : IDisposable
{
    private GameStart(Engine engine, SceneEntry scene, string stateDirectory, SettingsFile settings)
    {
        Engine = engine;
        Scene = scene;
        StateDirectory = stateDirectory;
        Settings = settings;
    }

    /// <summary>The settings file as it was read at the start; empty when there was none or it could not be used.</summary>
    public SettingsFile Settings { get; }

    /// <summary>Whether a settings file was there but could not be read or parsed.</summary>
    public bool SettingsUnusable { get; private init; }

    /// <summary>Where the settings file and the progress store live.</summary>
    public static string DataDirectory => UserDirectories.DataDirectory();

    public Engine Engine { get; }
    public SceneEntry Scene { get; }
    public string StateDirectory { get; }

    /// <summary>The engine ready for the scene; null with the message already written when the scene is unknown.</summary>
    public static GameStart? Prepare(LaunchOptions options)
    {
        if (options.DataDirectory is not null)
            Environment.SetEnvironmentVariable(UserDirectories.DataDirectoryVariable, options.DataDirectory);
        string stateDirectory = UserDirectories.StateDirectory();

        var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            LogToConsole = true,
            LogFile = Path.Combine(stateDirectory, "contrail.log"),
            DebugLines = options.Verbose,
        });
        SceneList.RegisterAll(engine);
        SceneEntry? scene = SceneList.Resolve(engine.Scenes, options.Scene);
        if (scene is null)
        {
            Console.Error.WriteLine(options.Scene is null ? "No scene is registered." : SceneList.UnknownSceneMessage(engine.Scenes, options.Scene));
            engine.Dispose();
            return null;
        }
        if (options.Offline)
        {
            Reachability.Of(engine).Mode = ReachabilityMode.AlwaysOffline;
            engine.Log.Info("Offline: the game plays as if there were no internet connection.");
        }
        var providers = Contrail.Game.Ads.AdProviders.Of(engine);
        Contrail.Game.Ads.AdProviders.ApplyFill(providers.Primary, options.AdFill);
        Contrail.Game.Ads.AdProviders.ApplyFill(providers.Fallback, options.FallbackAdFill);
        SettingsFile settings = SettingsFile.Read(DataDirectory, out string? unreadable);
        if (unreadable is not null) engine.Log.Warning($"The settings file is not used: {unreadable}. Its window settings fall back to 1280x720, windowed.");
        ApplyAddresses(engine, settings);
        return new GameStart(engine, scene, stateDirectory, settings) { SettingsUnusable = unreadable is not null };
    }

    public const string PrivacyPolicyKey = "privacy-policy-address", StorePageKey = "store-page-address";

    // The publisher's pages may be set in the settings file; an address that is not https is refused and the default kept.
    private static void ApplyAddresses(Engine engine, SettingsFile settings)
    {
        var addresses = Contrail.Game.Core.PublisherAddresses.Of(engine);
        if (settings.Get(PrivacyPolicyKey) is { } privacy && addresses.SetPrivacyPolicy(privacy) is { } refusedPrivacy) engine.Log.Warning(refusedPrivacy);
        if (settings.Get(StorePageKey) is { } store && addresses.SetStorePage(store) is { } refusedStore) engine.Log.Warning(refusedStore);
    }

    /// <summary>The player's progress store, opened (and read) now and given to the engine.</summary>
    public FileKeyValueStore OpenStore()
    {
        store ??= new FileKeyValueStore(DataDirectory, Engine.Log);
        Engine.Store = store;
        return store;
    }

    private FileKeyValueStore? store;

    /// <summary>Writes what is left of the store, then ends the engine.</summary>
    public void Dispose()
    {
        if (store is not null && !store.Flush()) Engine.Log.Warning("The progress of this run could not all be written to the store.");
        store?.Dispose();
        Engine.Dispose();
    }
}
