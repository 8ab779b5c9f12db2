/*
 * Command-line generator that walks a fixed table of jobs and writes one PNG for each job that
 * passes the filter. For such a job, Main makes a canvas, lets the job's callback draw on it,
 * hands the SVG text to Rasterizer.RenderPng with the output size, and saves the bytes under the
 * repository root. The size drawn at and the size written are separate, so one drawing can serve
 * both a board picture and a thumbnail. The repository root must be known before drawing starts,
 * because Main also hands it to HanziShapes.
 */
using PictureGen.Desktop;
using PictureGen.HowTo;
using PictureGen.Lobby;
using PictureGen.Scenes;
using PictureGen.Wiki;

namespace PictureGen;

/// <summary>
/// Draws the game's pictures as SVG and writes them as PNG files into the repository.
/// Usage: PictureGen &lt;repo root&gt; [name filter].
/// </summary>
public static class Program
{
    /// <summary>
    /// These folders are joined to file names by plain concatenation, so the closing slash is
    /// required. They are relative to the repository root.
    /// </summary>
    private const string Puzzle = "src/ChildrenGame/Resources/Texture/";
    private const string Lobby = "src/ChildrenGame/Resources/Texture/Lobby/";
    private const string Content = "content/ChildrenGame/Image/";
    /// <summary>
    /// Inside this class the names HowTo and Lobby mean these strings, not the namespaces, so scene
    /// classes are reached through the using directives.
    /// </summary>
    private const string HowTo = "src/ChildrenGame/Resources/Texture/HowTo/";
    private const string Icons = "tools/deb/icons/";
    /// <summary>
    /// Used as a job's Side: the picture is still drawn on its 1024 canvas and shrinks when it is
    /// rasterized, so the drawing code is shared with the large version.
    /// </summary>
    private const int Thumbnail = 256;

    // The puzzle's pictures at the size the board draws them on the design screen: four 200-unit cells a side.
    private const int Board = 800;

    // The how-to pictures at the size the carousel draws them on the design screen (864 x 540 units).
    private const int HowToDrawn = 864;

    /// <summary>
    /// Jobs run in this order, and a path listed twice would be overwritten by the later one. Width
    /// and Height give the canvas and the proportions, Side overrides the output width, and
    /// DesignSize replaces the canvas with a square. The runtime may build the table before Main
    /// sets HanziShapes.Root, so building an entry must not depend on that root; the Draw callbacks
    /// run later and can.
    /// </summary>
    private static readonly Job[] Jobs =
    [
        .. AppIcon.Sizes.Select(n => new Job($"{Icons}{n}x{n}/apps/childrengame.png", n, n, AppIcon.Draw, DesignSize: AppIcon.DesignSize)),
        new("src/ChildrenGame/Resources/Prefab/ui/Children/ChildrenTexture/Pic1.png", 1024, 1024, GardenCat.Draw, Board),
        new(Puzzle + "PicturePuzzle_1.png", 1024, 1024, PandaBamboo.Draw, Board),
        new(Puzzle + "PicturePuzzle_2.png", 1024, 1024, FireEngineTown.Draw, Board),
        new(Puzzle + "PicturePuzzle_3.png", 1024, 1024, HouseGarden.Draw, Board),
        new(Puzzle + "PicturePuzzle_4.png", 1024, 1024, UnderSea.Draw, Board),
        new(Puzzle + "PicturePuzzle_5.png", 1024, 1024, HillTrain.Draw, Board),
        new(Puzzle + "PicturePuzzle_6.png", 1024, 1024, SpaceRocket.Draw, Board),
        new(Puzzle + "PicturePuzzle_7.png", 1024, 1024, Farm.Draw, Board),
        new(Puzzle + "PicturePuzzle_8.png", 1024, 1024, RainbowMeadow.Draw, Board),
        new(Puzzle + "PicturePuzzle_9.png", 1024, 1024, Savanna.Draw, Board),
        new(Puzzle + "PicturePuzzle_10.png", 1024, 1024, SunsetSail.Draw, Board),
        // The chooser's entries, drawn at about their size on screen, so showing them needs no mipmaps.
        new(Puzzle + "Thumbs/PicturePuzzle_1.png", 1024, 1024, PandaBamboo.Draw, Thumbnail),
        new(Puzzle + "Thumbs/PicturePuzzle_2.png", 1024, 1024, FireEngineTown.Draw, Thumbnail),
        new(Puzzle + "Thumbs/PicturePuzzle_3.png", 1024, 1024, HouseGarden.Draw, Thumbnail),
        new(Puzzle + "Thumbs/PicturePuzzle_4.png", 1024, 1024, UnderSea.Draw, Thumbnail),
        new(Puzzle + "Thumbs/PicturePuzzle_5.png", 1024, 1024, HillTrain.Draw, Thumbnail),
        new(Puzzle + "Thumbs/PicturePuzzle_6.png", 1024, 1024, SpaceRocket.Draw, Thumbnail),
        new(Puzzle + "Thumbs/PicturePuzzle_7.png", 1024, 1024, Farm.Draw, Thumbnail),
        new(Puzzle + "Thumbs/PicturePuzzle_8.png", 1024, 1024, RainbowMeadow.Draw, Thumbnail),
        new(Puzzle + "Thumbs/PicturePuzzle_9.png", 1024, 1024, Savanna.Draw, Thumbnail),
        new(Puzzle + "Thumbs/PicturePuzzle_10.png", 1024, 1024, SunsetSail.Draw, Thumbnail),
        new(Lobby + "bg.png", 1920, 1080, LobbyBackground.Draw),
        new(Lobby + "icon_puzzle.png", 320, 320, GameIcons.Puzzle),
        new(Lobby + "icon_idiom.png", 320, 320, GameIcons.Idiom),
        new(Lobby + "icon_riddle.png", 320, 320, GameIcons.Riddle),
        new(Lobby + "icon_wiki.png", 320, 320, GameIcons.Wiki),
        new(Lobby + "icon_poetry.png", 320, 320, GameIcons.Poetry),
        new(Lobby + "icon_math.png", 320, 320, GameIcons.Math),
        new(Lobby + "icon_hanzi.png", 320, 320, GameIcons.Hanzi),
        new(Lobby + "head0.png", 256, 256, AvatarHeads.Girl),
        new(Lobby + "head1.png", 256, 256, AvatarHeads.Boy),
        new(Lobby + "head2.png", 256, 256, AvatarHeads.Kitten),
        new(Lobby + "head3.png", 256, 256, AvatarHeads.Bear),
        new(Lobby + "stamina.png", 128, 128, SmallIcons.Stamina),
        new(Lobby + "back.png", 128, 128, SmallIcons.Back),
        new(Lobby + "star.png", 128, 128, SmallIcons.Star),
        new(Lobby + "speaker.png", 128, 128, SoundIcons.Speaker),
        new(Lobby + "note.png", 128, 128, SoundIcons.Note),
        new(Content + "apple.png", 512, 512, ContentPictures.Apple),
        new(Content + "panda.png", 512, 512, ContentPictures.Panda),
        new(Content + "star.png", 512, 512, ContentPictures.Star),
        // The encyclopaedia entries' pictures, one per record (its "Picture" field names the file).
        .. WikiPictures.All.Select(p => new Job(Content + p.Name + ".png", Kit.Size, Kit.Size, WikiPictures.Tile(p.Back, p.Draw), WikiPictures.Side)),
        new(HowTo + "howto1_1.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Puzzle1, HowToDrawn),
        new(HowTo + "howto1_2.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Puzzle2, HowToDrawn),
        new(HowTo + "howto1_3.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Puzzle3, HowToDrawn),
        new(HowTo + "howto2_1.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Idiom1, HowToDrawn),
        new(HowTo + "howto2_2.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Idiom2, HowToDrawn),
        new(HowTo + "howto2_3.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Idiom3, HowToDrawn),
        new(HowTo + "howto3_1.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Riddle1, HowToDrawn),
        new(HowTo + "howto3_2.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Riddle2, HowToDrawn),
        new(HowTo + "howto3_3.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Riddle3, HowToDrawn),
        new(HowTo + "howto4_1.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Wiki1, HowToDrawn),
        new(HowTo + "howto4_2.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Wiki2, HowToDrawn),
        new(HowTo + "howto4_3.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Wiki3, HowToDrawn),
        new(HowTo + "howto5_1.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Poetry1, HowToDrawn),
        new(HowTo + "howto5_2.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Poetry2, HowToDrawn),
        new(HowTo + "howto5_3.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Poetry3, HowToDrawn),
        new(HowTo + "howto6_1.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Math1, HowToDrawn),
        new(HowTo + "howto6_2.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Math2, HowToDrawn),
        new(HowTo + "howto6_3.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Math3, HowToDrawn),
        new(HowTo + "howto7_1.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Hanzi1, HowToDrawn),
        new(HowTo + "howto7_2.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Hanzi2, HowToDrawn),
        new(HowTo + "howto7_3.png", HowToScenes.Width, HowToScenes.Height, HowToScenes.Hanzi3, HowToDrawn),
    ];

    public static int Main(string[] args)
    {
        // The root is the first argument, so a filter can be given only after an explicit root.
        // With no arguments the current folder is used and all jobs run.
        var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
        var filter = args.Length > 1 ? args[1] : null;
        // Must be set before the loop, since drawings such as GameIcons.Hanzi ask HanziShapes for
        // character outlines.
        HanziShapes.Root = root;
        // The solution file serves as a marker. Without this check a wrong folder would be filled
        // with new directories and pictures, because the loop creates whatever folders it lacks.
        if (!File.Exists(Path.Combine(root, "ChildrenGame.slnx")))
        {
            Console.Error.WriteLine($"Not the repository root: {root}");
            return 2;
        }

        // Exceptions from drawing, rasterizing or writing are not caught here: they end the run,
        // and files from earlier jobs stay on disk.
        foreach (var job in Jobs)
        {
            // The filter is matched anywhere in the relative path, ignoring case. For example,
            // "PicturePuzzle_1" selects pictures 1 and 10, both full size and thumbnail, while an
            // empty filter selects everything.
            if (filter != null && !job.RelativePath.Contains(filter, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            // A picture drawn at a design size is scaled to its output size when rasterized.
            var canvas = new SvgCanvas(job.DesignSize ?? job.Width, job.DesignSize ?? job.Height);
            // Drawing has to finish before the canvas is turned into text for the rasterizer.
            job.Draw(canvas);
            // Side * Height is multiplied before dividing because these are integers: Height /
            // Width alone would give 0 for a wide picture. A 1024 x 1024 job with Side 256 becomes
            // 256 x 256; other proportions round the height down.
            var (w, h) = job.Side > 0 ? (job.Side, job.Side * job.Height / job.Width) : (job.Width, job.Height);
            // RenderPng scales width and height separately to fill the requested size, so a canvas
            // with other proportions than the output would come out stretched.
            var png = Rasterizer.RenderPng(canvas.ToString(), w, h);
            var path = Path.Combine(root, job.RelativePath);
            // The paths in the table include a folder, so the directory name is not null. Creating
            // a folder that already exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Replaces an existing file of the same name.
            File.WriteAllBytes(path, png);
            Console.WriteLine($"{job.RelativePath} {w}x{h} {png.Length} bytes");
        }

        // Also reached when the filter matched no job, so success does not prove that a picture
        // was written.
        return 0;
    }

    /// <summary>A picture drawn on a <paramref name="Width"/> x <paramref name="Height"/> canvas, written <paramref name="Side"/> pixels wide when set; drawn in a <paramref name="DesignSize"/> square when set.</summary>
    private sealed record Job(string RelativePath, int Width, int Height, Action<SvgCanvas> Draw, int Side = 0, int? DesignSize = null);
}
