namespace Engine.Tests;

/// <summary>Which file a name or an open handle is, as the store compares them before a write.</summary>
public sealed class FileIdentityTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("file-identity").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Names_and_handles_of_one_file_agree_and_a_file_made_again_under_its_name_is_another()
    {
        if (!FileIdentity.Known) return; // Windows: the store relies on the system's sharing instead
        var path = Path.Combine(_folder, "a");
        var link = Path.Combine(_folder, "link-to-a");
        File.WriteAllText(path, "");
        File.CreateSymbolicLink(link, path);
        var moved = Path.Combine(_folder, "b");

        using (var open = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            var id = FileIdentity.Of(path);
            Assert.NotNull(id);
            Assert.Equal(id, FileIdentity.Of(open.SafeFileHandle));
            Assert.Equal(id, FileIdentity.Of(link));
            Assert.NotEqual(id, FileIdentity.Of(_folder));

            File.Move(path, moved);
            Assert.Null(FileIdentity.Of(path));
            Assert.Equal(id, FileIdentity.Of(moved));
            File.WriteAllText(path, "");
            // The old file is still open, so the system cannot have given its inode to the new one.
            Assert.NotEqual(id, FileIdentity.Of(path));
            Assert.Equal(id, FileIdentity.Of(open.SafeFileHandle));
        }
    }
}
