using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Platform.Tests.Storage;

public class PicturesFolderTests
{
    private const string Data = "/data/splashbrawl";

    [Theory]
    // The user-dirs file names the pictures folder ($HOME expanded, quotes dropped, last assignment wins).
    [InlineData(null, null, "XDG_PICTURES_DIR=\"$HOME/Pictures\"\n", null, "/home/u/Pictures/Splashbrawl")]
    [InlineData(null, null, "# x\nXDG_PICTURES_DIR=\"$HOME/Old\"\nXDG_PICTURES_DIR=\"/srv/pics/\"\n", null, "/srv/pics/Splashbrawl")]
    // No file: the environment variable of the same name.
    [InlineData(null, null, null, "/media/shots", "/media/shots/Splashbrawl")]
    // Pictures set to the home folder itself means "none"; so does an empty or missing entry.
    [InlineData(null, null, "XDG_PICTURES_DIR=\"$HOME/\"\n", null, Data + "/Splashbrawl")]
    [InlineData(null, null, "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\n", null, Data + "/Splashbrawl")]
    // A configured folder that does not exist counts as none.
    [InlineData(null, null, "XDG_PICTURES_DIR=\"$HOME/Gone\"\n", null, Data + "/Splashbrawl")]
    // Tests and tools (the data folder overridden) never write into the player's pictures.
    [InlineData("/tmp/run", null, "XDG_PICTURES_DIR=\"$HOME/Pictures\"\n", null, Data + "/Splashbrawl")]
    // The user-dirs file is read from $XDG_CONFIG_HOME when that is set.
    [InlineData(null, "/cfg", "XDG_PICTURES_DIR=\"/srv/pics\"\n", null, "/srv/pics/Splashbrawl")]
    public void Linux_pictures_follow_the_xdg_user_dirs_rules(string? dataOverride, string? xdgConfig, string? userDirs, string? picturesEnv, string expected)
    {
        var env = new Dictionary<string, string?>
        {
            [DataDirectory.EnvironmentVariable] = dataOverride,
            ["XDG_CONFIG_HOME"] = xdgConfig,
            ["XDG_PICTURES_DIR"] = picturesEnv,
        };
        string userDirsPath = (xdgConfig ?? "/home/u/.config") + "/user-dirs.dirs";
        var existing = new HashSet<string> { "/home/u/Pictures", "/srv/pics", "/media/shots", "/home/u/Old" };
        var got = PicturesFolder.Resolve(k => env.GetValueOrDefault(k), DataDirectory.HostOs.Linux, "/home/u", Data,
            p => p.Replace('\\', '/') == userDirsPath ? userDirs : null, existing.Contains);
        Assert.Equal(expected, got.Replace('\\', '/'));
    }

    [Fact]
    public void Windows_and_mac_use_their_pictures_folders_when_they_exist()
    {
        static string? None(string _) => null;
        Assert.Equal("/w/Users/u/Pictures/Splashbrawl", PicturesFolder.Resolve(None, DataDirectory.HostOs.Windows, "/w/Users/u", Data,
            None, _ => true, "/w/Users/u/Pictures").Replace('\\', '/'));
        Assert.Equal(Data + "/Splashbrawl", PicturesFolder.Resolve(None, DataDirectory.HostOs.Windows, "/w/Users/u", Data,
            None, _ => true, "").Replace('\\', '/'));
        Assert.Equal("/Users/u/Pictures/Splashbrawl", PicturesFolder.Resolve(None, DataDirectory.HostOs.MacOS, "/Users/u", Data,
            None, p => p == "/Users/u/Pictures").Replace('\\', '/'));
    }

    [Fact]
    public void Picture_names_carry_date_and_time_and_never_take_an_existing_name()
    {
        var at = new DateTime(2026, 12, 24, 18, 5, 9);
        var taken = new HashSet<string>();
        var first = PicturesFolder.NewPicturePath("/p", at, taken.Contains);
        Assert.Equal("Splashbrawl 2026-12-24 18-05-09.png", Path.GetFileName(first));
        taken.Add(first);
        var second = PicturesFolder.NewPicturePath("/p", at, taken.Contains);
        Assert.Equal("Splashbrawl 2026-12-24 18-05-09 (2).png", Path.GetFileName(second));
        taken.Add(second);
        Assert.Equal("Splashbrawl 2026-12-24 18-05-09 (3).png", Path.GetFileName(PicturesFolder.NewPicturePath("/p", at, taken.Contains)));
    }
}
