using System.Diagnostics;
using Engine;
using Foundation.Framework;
using Game.Table;

namespace Game.Desktop;

/// <summary>
/// Logs how long start-up took: when each scene is loaded, and the first frame in which a table is in the
/// scene with no popup over it, so the player can play.
/// </summary>
internal sealed class StartupProbe : Component
{
    private static double SinceStart => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static void Install(EngineRuntime runtime)
    {
        runtime.Scenes.SceneLoaded += name => Log.Info($"Scene '{name}' loaded {SinceStart:F0} ms after start.");
        var holder = new SceneObject("StartupProbe");
        holder.AddComponent<StartupProbe>();
        holder.SurviveSceneLoads();
    }

    protected override void LateUpdate()
    {
        if (SceneObject.FindComponent<Dealer>() is null || Services.Get<PopupService>()?.GetActivePopup() is not null)
        {
            return;
        }

        Log.Info($"First interactive frame of '{EngineRuntime.Current.Scenes.ActiveSceneName}' {SinceStart:F0} ms after start.");
        SceneObject.Destroy(SceneObject);
    }
}
