using Twinblade.Desktop.Startup;

namespace Twinblade.Desktop.Tests.Startup;

public class ProgramFilesTests
{
    // The program's folder, the asset folders that exist, and where the program must look.
    [Theory]
    [InlineData("/opt/twinblade", "/opt/twinblade/assets", "/opt/twinblade/assets")]
    [InlineData("/Applications/Twinblade.app/Contents/MacOS/", "/Applications/Twinblade.app/Contents/Resources/assets", "/Applications/Twinblade.app/Contents/Resources/assets")]
    [InlineData("/Applications/Twinblade.app/Contents/MacOS", "/Applications/Twinblade.app/Contents/Resources/assets", "/Applications/Twinblade.app/Contents/Resources/assets")]
    // A build's own folder wins over a bundle's Resources (a developer's checkout inside a folder named MacOS).
    [InlineData("/src/MacOS", "/src/MacOS/assets;/src/Resources/assets", "/src/MacOS/assets")]
    // Resources beside a folder that is not a bundle's MacOS are not the program's.
    [InlineData("/games/bin", "/games/Resources/assets", "/games/bin/assets")]
    // Nowhere: the place a build puts them, which the font check then names.
    [InlineData("/Applications/Twinblade.app/Contents/MacOS/", "", "/Applications/Twinblade.app/Contents/MacOS/assets")]
    public void Assets_are_found_beside_the_program_or_in_its_bundle(string programFolder, string existing, string expected)
    {
        var folders = existing.Split(';', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        Assert.Equal(expected, ProgramFiles.AssetsFor(programFolder, folders.Contains));
    }
}
