using System.Collections;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Brings up our stand-in services SDK. Its one dependency is a writable data folder for the
/// event sink; the check runs off the main thread, which only writes the status, and a monitor
/// on the main thread raises InitializationFinished once.
/// </summary>
public class ServicesInitializer : BaseServicesInitializer
{
    public override void Init()
    {
        StartRoutine(StatusMonitor());
        string folder = Application.PersistentDataPath;
        Task.Run(() => CheckAndFixDependencies(folder)).ContinueWith(t =>
        {
            string status = t.IsCompletedSuccessfully ? t.Result : "UnavailableOther";
            if (status == "Available") Status = ServicesInitializationStatus.Initialized;
            else
            {
                Status = ServicesInitializationStatus.Error;
                Log.Error(new ServicesInitializationException(
                    "Could not resolve all services SDK dependencies: " + status).ToString());
            }
        }, TaskScheduler.Default);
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
