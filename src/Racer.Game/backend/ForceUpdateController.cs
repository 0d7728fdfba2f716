using System.Globalization;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Platform;

namespace Racer.Game.Backend;

/// <summary>Shows the blocking update pop-up when the running app is older than the operators' minimum version.</summary>
internal sealed class ForceUpdateController : Component
{
    public SceneObject? ForceUpdatePopUp;

    protected override void Start() => ForceUpdatePopUp?.SetActive(MustUpdate());

    public bool MustUpdate() => MustUpdate(Application.Version, RacerBaseData.AppSettings?.MinAndroidVersion);

    /// <summary>
    /// True when the first differing position, over the positions both versions have, is lower in the app's version.
    /// An empty minimum, or a version with a part that is not a decimal number, forces no update.
    /// </summary>
    public static bool MustUpdate(string appVersion, string? minimumVersion)
    {
        if (string.IsNullOrEmpty(minimumVersion)) return false;
        if (Parts(appVersion) is not { } app || Parts(minimumVersion) is not { } min)
        {
            Log.Warning($"Versions must be dot-separated numbers; cannot compare '{appVersion}' with '{minimumVersion}', so no update is forced.");
            return false;
        }
        for (int i = 0; i < Math.Min(app.Length, min.Length); i++)
            if (app[i] != min[i]) return app[i] < min[i];
        return false;
    }

    private static int[]? Parts(string version)
    {
        var texts = version.Split('.');
        var parts = new int[texts.Length];
        for (int i = 0; i < texts.Length; i++)
            if (!int.TryParse(texts[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i])) return null;
        return parts;
    }
}
