/*
 * Checks that StartupProfile.Start reports by its return value whether the profile folder could be
 * had. Each test gets its own temporary folder, deleted by Dispose, because xUnit builds a new
 * instance for each case.
 */
namespace RoninCity.Host.Tests;

/// <summary>The start-up profile is a help, never a condition: where its folder cannot be made the game starts without it.</summary>
public sealed class StartupProfileTests : IDisposable
{
    private readonly string _base = Directory.CreateTempSubdirectory("ronin-profile-").FullName;

    public void Dispose() => Directory.Delete(_base, recursive: true);

    public enum Where { BaseIsAFile, FolderNameTakenByAFile }

    [Theory]
    [InlineData(Where.BaseIsAFile)]
    [InlineData(Where.FolderNameTakenByAFile)]
    public void A_folder_that_cannot_be_made_means_no_profile_and_no_error(Where where)
    {
        // Either the base path is itself a file, so nothing can be created under it, or the base
        // is a real folder in which a file already holds the profile folder's name.
        string baseDir = where == Where.BaseIsAFile ? Path.Combine(_base, "ronin-city") : _base;
        File.WriteAllText(where == Where.BaseIsAFile ? baseDir : Path.Combine(_base, StartupProfile.FolderName), "not a folder");
        Assert.False(StartupProfile.Start(baseDir));
    }

    [Fact]
    public void Beside_a_writable_executable_the_profile_gets_its_folder()
    {
        Assert.True(StartupProfile.Start(_base));
        Assert.True(Directory.Exists(Path.Combine(_base, StartupProfile.FolderName)));
    }
}
