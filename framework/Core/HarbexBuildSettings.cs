namespace Harbex;

/// <summary>Build-time settings. Only build tooling reads them; nothing at run time does.</summary>
public sealed class HarbexBuildSettings
{
    bool _autoSetAppVersion;

    public HarbexBuildSettings(bool autoSetAppVersion = false) { _autoSetAppVersion = autoSetAppVersion; }

    public bool AutoSetAppVersion => _autoSetAppVersion;
}
