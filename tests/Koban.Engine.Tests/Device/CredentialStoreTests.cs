/*
 * Checks the credential store on disk: secrets come back in a new world, do not show as plain
 * text, sit in owner-only files on Unix, and are given up with a warning when a file is damaged.
 * The store keeps a key file and a credential file, and needs both to read a secret back. A
 * restart is played by opening another TestHost on the same DataDir. xUnit builds a new instance
 * of the class for each test, so each has its own temporary root, which Dispose deletes.
 */
using System.Runtime.Versioning;
using System.Text;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Device;

public sealed class CredentialStoreTests : IDisposable
{
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private readonly string _root = Directory.CreateTempSubdirectory("koban-cred-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // A folder that does not exist yet, so the store creates it.
    private string DataDir => Path.Combine(_root, "data");

    private TestHost NewHost() => new(dataDirectory: DataDir);

    [Fact]
    public void Secrets_survive_a_new_world_and_are_never_on_disk_in_the_clear()
    {
        // Mixes ASCII with Japanese characters, so the round trip also covers text that takes
        // several bytes per character.
        const string password = "p4ss-ワード-7731";
        using (var host = NewHost())
        {
            var creds = host.World.Device.Credentials;
            Assert.Null(creds.Get("_pass_word_"));
            Assert.True(creds.Set("_pass_word_", password));
            Assert.True(creds.Set("other", "x"));
            Assert.True(creds.Delete("other"));
            // Delete reports whether there was something to delete, so the second call gives
            // false.
            Assert.False(creds.Delete("other"));
        }
        using var again = NewHost();
        Assert.Equal(password, again.World.Device.Credentials.Get("_pass_word_"));
        Assert.Null(again.World.Device.Credentials.Get("other"));

        // Goes through each file in the folder, the key file included. Entry names are searched
        // for as well as values, and both as UTF-8 and as UTF-16, since text could have been
        // written either way.
        foreach (var file in Directory.GetFiles(DataDir))
        {
            var raw = File.ReadAllBytes(file);
            foreach (var secret in new[] { password, "_pass_word_" })
            {
                Assert.DoesNotContain(secret, Encoding.UTF8.GetString(raw), StringComparison.Ordinal);
                Assert.DoesNotContain(secret, Encoding.Unicode.GetString(raw), StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void The_key_and_credential_files_are_owner_only_from_their_creation()
    {
        using var host = NewHost();
        var modes = new List<UnixFileMode>();
        // Seen on the temporary file before it is renamed into place: never readable by others, not even briefly.
        host.World.Device.Files.BeforeReplace = temp => modes.Add(File.GetUnixFileMode(temp));
        Assert.True(host.World.Device.Credentials.Set("_pass_word_", "secret"));

        // The first Set writes two files, the key and the credentials, so the hook runs twice. The
        // list is full before the host is disposed, which shows that Set writes at once and needs
        // no separate save.
        Assert.Equal([OwnerReadWrite, OwnerReadWrite], modes);
        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(host.World.Device.Credentials.KeyFilePath));
        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(host.World.Device.Credentials.FilePath));
        // The folder also needs the execute bit, without which its owner could not open files
        // inside it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(DataDir));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void A_loosened_key_file_mode_is_tightened_again()
    {
        using (var host = NewHost()) host.World.Device.Credentials.Set("k", "v");
        var keyFile = Path.Combine(DataDir, CredentialStore.KeyFileName);
        // Adds read access for group and others, as a careless copy or restore might.
        File.SetUnixFileMode(keyFile, OwnerReadWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using var again = NewHost();
        Assert.Equal("v", again.World.Device.Credentials.Get("k"));
        // Checked after the Get, so the store has loaded its key by then. Reading is enough to
        // bring the mode back; no Set is needed.
        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(keyFile));
    }

    /// <summary>
    /// These texts are matched by the switch in the test. "remove the key" has no case of its own
    /// and falls to the default, so a new text without a case would also delete the key file.
    /// </summary>
    public static TheoryData<string> Damage => ["flip a ciphertext byte", "flip a tag byte", "truncate", "replace the key", "remove the key"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_tampered_store_is_logged_and_treated_as_empty(string damage)
    {
        string file, keyFile;
        using (var host = NewHost())
        {
            host.World.Device.Credentials.Set("_pass_word_", "secret-value");
            file = host.World.Device.Credentials.FilePath;
            keyFile = host.World.Device.Credentials.KeyFilePath;
        }
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "flip a ciphertext byte":
                // The ciphertext runs to the end of the file, so the last byte belongs to it. A
                // single changed bit must be noticed.
                bytes[^1] ^= 0x01;
                File.WriteAllBytes(file, bytes);
                break;
            case "flip a tag byte":
                // Index 4 + 12 = 16 lies in the tag, going by the case name.
                bytes[4 + 12] ^= 0x80;
                File.WriteAllBytes(file, bytes);
                break;
            case "truncate":
                // Ten bytes end before index 16, so the tag is missing altogether.
                File.WriteAllBytes(file, bytes[..10]);
                break;
            case "replace the key":
                // The key file is still present but no longer fits the credentials, unlike the
                // default case, where it is gone.
                File.WriteAllBytes(keyFile, new byte[32]);
                break;
            default:
                File.Delete(keyFile);
                break;
        }

        using var again = NewHost();
        var creds = again.World.Device.Credentials;
        Assert.Null(creds.Get("_pass_word_"));
        // Each kind of damage gives one warning and no exception, and the message must not carry
        // the secret.
        var entry = Assert.Single(again.World.Log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.DoesNotContain("secret-value", entry.Message);
        // The store stays usable: a new secret replaces the damaged file.
        Assert.True(creds.Set("_pass_word_", "fresh"));
        // Opened while the second host is still alive, so the fresh secret must have reached the
        // disk through Set itself.
        using var third = NewHost();
        Assert.Equal("fresh", third.World.Device.Credentials.Get("_pass_word_"));
    }
}
