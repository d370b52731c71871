using Solitaire.Desktop;

namespace Solitaire.Tests;

/// <summary>The gallery renders every screen of the game from scripted play; the pictures are
/// left in the test output folder (gallery/) for a person to look at.</summary>
public class GalleryTests
{
    [DisplayFact]
    public void The_gallery_renders_every_screen_as_a_distinct_picture_of_the_window()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "gallery");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);

        var run = DesktopProgram.Run(new[] { "--gallery", folder }, TestDisplay.Get(), timeoutSeconds: 240);

        Assert.True(run.ExitCode == 0, run.Errors);
        var pictures = new Dictionary<string, PngPicture>();
        foreach (var (file, _) in Gallery.Screens)
        {
            var path = Path.Combine(folder, file);
            Assert.True(File.Exists(path), file + " was not written:\n" + run.Errors);
            var png = PngPicture.Load(path);
            Assert.Equal((CommandLine.DefaultWidth, CommandLine.DefaultHeight), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 20, $"{file} has only {png.DistinctColours()} colours");
            pictures[file] = png;
        }
        // Each script reaches a screen of its own: no two pictures are the same.
        var hashes = pictures.ToDictionary(p => p.Key, p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(Path.Combine(folder, p.Key)))));
        Assert.Equal(hashes.Count, hashes.Values.Distinct().Count());
        // The table at other sizes: each picture at its own window size, the window given back after.
        foreach (var (file, w, h, _, _) in Gallery.SizedScreens)
        {
            var path = Path.Combine(folder, file);
            Assert.True(File.Exists(path), file + " was not written:\n" + run.Errors);
            var png = PngPicture.Load(path);
            Assert.Equal((w, h), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 20, $"{file} has only {png.DistinctColours()} colours");
        }
        // The gallery plays in folders of its own: nothing is left behind beside the pictures.
        Assert.Equal(Gallery.Screens.Length + Gallery.SizedScreens.Length, Directory.GetFiles(folder).Length);
    }
}
