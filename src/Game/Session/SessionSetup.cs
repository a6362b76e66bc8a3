using Engine;

namespace Game.Session;

/// <summary>
/// What the host gives the player session: where the record is kept, which online services to use
/// and the clock. Installed in one engine runtime's state before the first scene, so each runtime (and
/// each test) has its own.
/// </summary>
public sealed class SessionSetup
{
    /// <summary>The deployment settings file of a desktop install, beside the executable.</summary>
    public const string DeploymentFileName = "deployment.json";

    /// <summary>
    /// The player's record, opened by the host before the game starts (so that a record that cannot be opened
    /// stops the start); it outlives the session. Null: the session opens <see cref="DataFolder"/> itself.
    /// </summary>
    public LocalStore? Store { get; init; }

    /// <summary>The player's data folder; null keeps the record in memory (nothing survives the run).</summary>
    public string? DataFolder { get; init; }

    public DeploymentSettings Deployment { get; init; } = DeploymentSettings.None;

    /// <summary>The cloud side of the record; used only when an identity pool is configured.</summary>
    public ISyncRemote? Remote { get; init; }

    /// <summary>The social login; used only when a login application id is configured.</summary>
    public ISocialLoginClient? LoginClient { get; init; }

    /// <summary>The clock of the free-credit due time.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The clock of the bounded wait for the record to be sent when the game closes.</summary>
    public TimeProvider ExitClock { get; init; } = TimeProvider.System;

    /// <summary>
    /// The setup of a desktop install: the record in <paramref name="dataFolder"/>, the online
    /// services from <paramref name="deploymentSettingsFile"/> and the environment. Settings that do
    /// not read are logged as an error and the game plays offline; the player's record is untouched.
    /// With <paramref name="connect"/> the online services that the settings name are made from them
    /// (the host owns that code, so the session needs no cloud library).
    /// </summary>
    public static SessionSetup ForDesktop(
        string dataFolder,
        string deploymentSettingsFile,
        Func<DeploymentSettings, (ISyncRemote? Remote, ISocialLoginClient LoginClient)>? connect = null,
        LocalStore? store = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        DeploymentSettings deployment;
        try
        {
            deployment = DeploymentSettings.Load(deploymentSettingsFile);
        }
        catch (Exception exception) when (exception is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"The deployment settings could not be read, so the game plays offline: {exception.Message}");
            deployment = DeploymentSettings.None;
        }

        if (connect is null)
        {
            return new SessionSetup { DataFolder = dataFolder, Deployment = deployment, Store = store };
        }

        (ISyncRemote? remote, ISocialLoginClient loginClient) = connect(deployment);
        return new SessionSetup { DataFolder = dataFolder, Deployment = deployment, Remote = remote, LoginClient = loginClient, Store = store };
    }

    public static void Install(EngineRuntime runtime, SessionSetup setup)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(setup);
        runtime.State.Set(setup);
    }

    /// <summary>The setup installed for <paramref name="runtime"/>; without one, an offline record in memory.</summary>
    public static SessionSetup For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.State.Get<SessionSetup>() ?? new SessionSetup();
    }
}
