namespace Rotorline.TestSupport;

/// <summary>The repository the tests were built from, for tests that check its sources and documents.</summary>
public static class RepositoryFiles
{
    /// <summary>The folder that holds Rotorline.sln, found upwards from the test assembly.</summary>
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Rotorline.sln"))) return dir.FullName;
            throw new InvalidOperationException("The tests do not run inside the repository.");
        }
    }
}
