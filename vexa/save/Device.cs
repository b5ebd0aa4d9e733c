namespace Vexa;

/// <summary>
/// The save store's settings (resources/Device.json): log flags, save events, file extension, the key
/// material of the encryption and whether it is on. The key material comes from that file only, and an
/// environment variable overrides each piece, so a release can change it without a rebuild.
/// </summary>
public sealed class Device : ScriptableSingleton<Device>
{
    /// <summary>Overrides <see cref="passwordHash"/> when set and not empty.</summary>
    public const string PasswordVariable = "TUNARA_SAVE_PASSWORD";

    /// <summary>Overrides <see cref="saltKey"/> when set and not empty.</summary>
    public const string SaltVariable = "TUNARA_SAVE_SALT";

    /// <summary>Overrides <see cref="viKey"/> when set and not empty.</summary>
    public const string IvVariable = "TUNARA_SAVE_IV";

    public LogType logType;
    public SaveEvent saveEvent = SaveEvent.OnQuit;

    /// <summary>Carried by the configuration; documents always go to the data folder itself.</summary>
    public string fileDirectory = "/Vexa/File/Files";

    /// <summary>File-name extension, appended unchanged (dot included).</summary>
    public string fileType = ".ea";

    /// <summary>Key-derivation password; kept out of the code, set in Device.json.</summary>
    public string passwordHash = "";

    /// <summary>Key-derivation salt (at least 8 ASCII bytes); set in Device.json.</summary>
    public string saltKey = "";

    /// <summary>Initialisation vector (16 ASCII bytes); set in Device.json.</summary>
    public string viKey = "";

    public bool encrypt;

    /// <summary>The password in force: the environment's override or <see cref="passwordHash"/>.</summary>
    internal string Password => Override(PasswordVariable) ?? passwordHash;

    internal string Salt => Override(SaltVariable) ?? saltKey;

    internal string InitVector => Override(IvVariable) ?? viKey;

    internal bool Logs(LogType flag) => (logType & flag) != 0;

    private string? _keyProblem;
    private bool _keyChecked;
    private bool _keyReported;

    /// <summary>
    /// Why the key material in force cannot key the cipher (a salt under 8 or an initialisation vector
    /// other than 16 ASCII bytes), or null when it can. Checked once per run, when the store first needs it.
    /// </summary>
    internal string? KeyProblem
    {
        get
        {
            if (!_keyChecked)
            {
                _keyChecked = true;
                _keyProblem = FindKeyProblem();
            }
            return _keyProblem;
        }
    }

    /// <summary>With encryption on, says once per run that unusable key material keeps the store from writing.</summary>
    internal void ReportKeyProblemOnce()
    {
        if (_keyReported || !encrypt || KeyProblem is not { } problem)
            return;
        _keyReported = true;
        Log.Warning($"The save key material is unusable ({problem}); saved documents are left as they are and nothing is saved this run.");
    }

    private string? FindKeyProblem()
    {
        var problems = new List<string>();
        if (System.Text.Encoding.ASCII.GetByteCount(Salt) < 8)
            problems.Add($"the salt (saltKey or {SaltVariable}) has {Salt.Length} characters, fewer than 8");
        if (System.Text.Encoding.ASCII.GetByteCount(InitVector) != 16)
            problems.Add($"the initialisation vector (viKey or {IvVariable}) has {InitVector.Length} characters, not 16");
        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    /// <summary>The loaded configuration; the store cannot run without it.</summary>
    internal static Device Require() =>
        instance ?? throw new InvalidOperationException($"the save store needs the configuration asset '{resourceName}.json' in the resource folder {Resources.Folder}");

    /// <summary>The persistent data folder joined with a file name.</summary>
    public static string filePath(string fileName) => Path.Join(Application.DataFolder, fileName);

    /// <summary>The persistent data folder, whatever <paramref name="directory"/> is.</summary>
    public static string path(string directory) => Application.DataFolder;

    /// <summary>Whether a password has the expected 20 characters.</summary>
    public static bool PasswordHashVal(string ph) => ph.Length == 20;

    /// <summary>Whether a salt has the expected 18 characters.</summary>
    public static bool SaltKeyVal(string sk) => sk.Length == 18;

    /// <summary>Whether an initialisation vector has the expected 16 characters.</summary>
    public static bool VIKeyVal(string vi) => vi.Length == 16;

    private static string? Override(string variable) => Environment.GetEnvironmentVariable(variable) is { Length: > 0 } v ? v : null;
}
