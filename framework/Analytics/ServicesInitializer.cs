using System.Collections;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Brings up our stand-in services SDK. Its one dependency is a writable data folder for the
/// event sink. A monitor on the main thread raises InitializationFinished once, in the first
/// frame that sees the outcome.
/// </summary>
public class ServicesInitializer : BaseServicesInitializer
{
    public override void Init()
    {
        StartRoutine(StatusMonitor());
        // The check is a few file operations in the data folder: quick enough to run here, so
        // the first frame already sees the outcome. The monitor reports it on the main thread.
        string status;
        try { status = CheckAndFixDependencies(Application.PersistentDataPath); }
        catch (Exception ex) { status = "UnavailableOther (" + ex.Message + ")"; }
        if (status == "Available") Status = ServicesInitializationStatus.Initialized;
        else
        {
            Status = ServicesInitializationStatus.Error;
            Log.Error(new ServicesInitializationException(
                "Could not resolve all services SDK dependencies: " + status).Message);
        }
    }

    IEnumerator StatusMonitor()
    {
        while (Status == ServicesInitializationStatus.NotInitialized) yield return null;
        InvokeInitializationFinished(Status == ServicesInitializationStatus.Initialized);
    }

    /// <summary>Creates the data folder if needed and proves it writable.</summary>
    static string CheckAndFixDependencies(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".services-check");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return "Available";
        }
        catch (UnauthorizedAccessException) { return "UnavailablePermission"; }
        catch (IOException) { return "UnavailableMissing"; }
    }
}
