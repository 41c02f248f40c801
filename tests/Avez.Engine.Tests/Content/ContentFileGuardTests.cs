/*
 * Builds a small content folder in a temporary directory, puts one unsuitable file or link in it
 * and checks that loading reports it instead of reading it. The folder has a sibling directory, so
 * links can lead to a real place outside the root. Templates and scenes are loaded through
 * ContentLibrary, which returns its errors, while localization files go through
 * LocalizationManager, which logs them. Two tests cover links that must be accepted. The tests
 * need a system with symbolic links, /dev/zero and the mkfifo program.
 */
using System.Diagnostics;
using Avez.Engine.Content;
using Avez.Engine.Localization;
using Avez.Engine.Rendering;

namespace Avez.Engine.Tests.Content;

/// <summary>Content on disk that must be refused with a message, never read: pipes, devices, huge files, links leading outside.</summary>
public sealed class ContentFileGuardTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// A fresh directory per test instance, so links and pipes left by one case cannot disturb
    /// another.
    /// </summary>
    private readonly string _top = Directory.CreateTempSubdirectory("avez-guard-").FullName;
    private readonly string _root;
    private readonly string _outside;

    public ContentFileGuardTests()
    {
        _root = Path.Combine(_top, "content");
        _outside = Path.Combine(_top, "elsewhere");
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        Directory.CreateDirectory(Path.Combine(_root, "assets"));
        Directory.CreateDirectory(Path.Combine(_root, "localization"));
        Directory.CreateDirectory(_outside);
        // The smallest content that loads without errors: a scene list naming A, and scene A with
        // one object. Errors found later therefore come from what a test adds.
        Write("scenes.json", """{ "scenes": ["A"] }""");
        Write("scenes/A.json", """{ "objects": [ { "name": "X" } ] }""");
        File.WriteAllText(Path.Combine(_outside, "Secret.json"), """{ "name": "Secret" }""");
    }

    public void Dispose()
    {
        // The recursive delete removes symbolic links themselves and does not follow them, so link
        // targets such as /dev/zero are left alone.
        _host.Dispose();
        Directory.Delete(_top, recursive: true);
    }

    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(_root, relative), text);

    /// <summary>
    /// The target is stored as given. A relative one is resolved from the link's own folder, not
    /// from the content root.
    /// </summary>
    private void Link(string relative, string target) => File.CreateSymbolicLink(Path.Combine(_root, relative), target);

    private void Fifo(string relative)
    {
        // .NET has no call of its own to create a named pipe file, so the system's program is run.
        // Opening such a pipe for reading waits for a writer, and none comes here, so a loader
        // that opened it would hang the test.
        using var process = Process.Start(new ProcessStartInfo("mkfifo", Path.Combine(_root, relative)) { UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    private void Huge(string relative, long bytes)
    {
        // Sparse: costs no disk, but reads as that many bytes.
        using var file = File.Create(Path.Combine(_root, relative));
        file.SetLength(bytes);
    }

    private IReadOnlyList<ContentError> LoadAll() => ContentLibrary.Open(_root, ContentFixture.Registry()).LoadAll();

    /// <summary>
    /// The messages are fragments, so wording around them can change, but the device row also
    /// expects the link's target to be named.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        // what is put at templates/T.json, a piece of the expected message
        { "fifo", "pipe (FIFO)" },
        { "dev-zero", "leads outside the content folder (to /dev/zero)" },
        { "huge", "larger than" },
        { "outside", "leads outside the content folder" },
        { "loop", "loop" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_template_that_is_no_plain_file_inside_the_folder_is_an_error_naming_it(string kind, string message)
    {
        switch (kind)
        {
            case "fifo": Fifo("templates/T.json"); break;
            case "dev-zero": Link("templates/T.json", "/dev/zero"); break;
            case "huge": Huge("templates/T.json", 150L * 1024 * 1024); break;
            case "outside": Link("templates/T.json", Path.Combine(_outside, "Secret.json")); break;
            case "loop":
                // T points to U and U back to T, so resolving never reaches a file. The first link
                // can be made before its target exists.
                Link("templates/T.json", Path.Combine(_root, "templates", "U.json"));
                Link("templates/U.json", Path.Combine(_root, "templates", "T.json"));
                break;
        }

        var errors = LoadAll();

        // Exactly one error may name the template, so a refusal must not be followed by a second
        // complaint, such as one about its JSON.
        var error = Assert.Single(errors, e => e.File == "templates/T.json");
        Assert.Contains(message, error.Message);
        Assert.Contains("templates/T.json", error.Message);
    }

    [Fact]
    public void A_linked_scene_list_or_folder_leading_outside_is_refused()
    {
        // A link cannot be created where something already exists, so the real file, and below it
        // the empty templates folder, are deleted first.
        File.Delete(Path.Combine(_root, "scenes.json"));
        File.WriteAllText(Path.Combine(_outside, "scenes.json"), """{ "scenes": ["A"] }""");
        Link("scenes.json", Path.Combine(_outside, "scenes.json"));
        Directory.Delete(Path.Combine(_root, "templates"));
        Directory.CreateSymbolicLink(Path.Combine(_root, "templates"), _outside);

        var errors = LoadAll();

        Assert.Contains(errors, e => e.File == "scenes.json" && e.Message.Contains("leads outside the content folder"));
        // With the whole folder linked, the error names the file by its path through the link, as
        // a content author would see it, not by where it really lies.
        Assert.Contains(errors, e => e.File == "templates/Secret.json" && e.Message.Contains("leads outside the content folder"));
    }

    [Fact]
    public void Links_that_stay_inside_the_folder_are_read()
    {
        Directory.CreateDirectory(Path.Combine(_root, "shared"));
        Write("shared/Bullet.json", ContentFixture.Bullet);
        // The relative target is read from the templates folder, so ".." leads to the content root
        // and the link stays inside it.
        Link("templates/Bullet.json", Path.Combine("..", "shared", "Bullet.json"));
        Directory.CreateSymbolicLink(Path.Combine(_root, "templates", "more"), Path.Combine(_root, "shared"));

        var library = ContentLibrary.Open(_root, ContentFixture.Registry());

        // Bullet can now be reached as templates/Bullet.json and templates/more/Bullet.json, so a
        // complaint about another template of that name is allowed. Any other error under
        // templates would mean an inside link was refused.
        Assert.DoesNotContain(library.LoadAll(), e => e.File.StartsWith("templates/", StringComparison.Ordinal) && !e.Message.Contains("another template"));
        Assert.NotNull(library.GetTemplate("Bullet"));
    }

    [Fact]
    public void A_folder_linked_into_itself_is_listed_once_without_a_loop()
    {
        Write("templates/Bullet.json", ContentFixture.Bullet);
        // Unlike the folder linked above, this one leads back to its own parent, so its Bullet is
        // the same file in the same folder and must not count as a duplicate.
        Directory.CreateSymbolicLink(Path.Combine(_root, "templates", "again"), Path.Combine(_root, "templates"));

        var library = ContentLibrary.Open(_root, ContentFixture.Registry());

        // Followed blindly, the link lists templates/again/again/.../Bullet.json forty times: "another template".
        Assert.Empty(library.LoadAll());
        Assert.NotNull(library.GetTemplate("Bullet"));
    }

    public static TheoryData<string> RefusedTextures => new() { "fifo", "outside", "dev-zero" };

    [Theory]
    [MemberData(nameof(RefusedTextures))]
    public void A_texture_file_that_is_a_pipe_a_device_or_a_link_outside_is_refused(string kind)
    {
        switch (kind)
        {
            case "fifo": Fifo("assets/skin.png"); break;
            case "dev-zero": Link("assets/skin.png", "/dev/zero"); break;
            case "outside":
                File.WriteAllBytes(Path.Combine(_outside, "skin.png"), [0x89, (byte)'P', (byte)'N', (byte)'G']);
                Link("assets/skin.png", Path.Combine(_outside, "skin.png"));
                break;
        }
        // The texture path is given from the content root, not from the folder of the JSON file
        // that names it.
        Write("assets/a.json", """{ "assets": [ { "$type": "Texture2D", "name": "Skin", "file": "assets/skin.png" } ] }""");

        var library = ContentLibrary.Open(_root, ContentFixture.Registry());

        // No LoadAll is needed: asking for the asset is enough to find the fault, which gives null
        // and an entry in Errors rather than an exception.
        Assert.Null(library.GetAsset<Texture2D>("Skin"));
        var error = Assert.Single(library.Errors);
        // The error points to the field in the JSON file that asked for the texture, where the
        // author can correct it; the texture's own path appears in the message.
        Assert.Equal(("assets/a.json", "$.assets[0].file"), (error.File, error.JsonPath));
        Assert.Contains("assets/skin.png", error.Message);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("huge")]
    [InlineData("outside")]
    public void A_localization_file_that_cannot_be_read_safely_is_logged_and_skipped(string kind)
    {
        // A good file lies beside the bad one, so a count of 1 shows that the bad file was skipped
        // without ending the whole load.
        File.WriteAllText(Path.Combine(_root, "localization", "English.resx"), ResxWithOneTerm);
        switch (kind)
        {
            case "fifo": Fifo("localization/Spanish.resx"); break;
            case "huge": Huge("localization/Spanish.resx", 150L * 1024 * 1024); break;
            case "outside":
                File.WriteAllText(Path.Combine(_outside, "Spanish.resx"), ResxWithOneTerm);
                Link("localization/Spanish.resx", Path.Combine(_outside, "Spanish.resx"));
                break;
        }

        var loaded = LocalizationManager.Current.LoadContentFolder(_root);

        Assert.Equal(1, loaded);
        var error = Assert.Single(_host.LogSink.Errors);
        Assert.Contains("Spanish.resx", error.Message);
    }

    /// <summary>
    /// The outside file uses this same valid text, so only its location can be the reason for
    /// refusing it. The closing quotes set the indentation to strip, which puts the XML declaration
    /// at the very start, where XML requires it.
    /// </summary>
    private const string ResxWithOneTerm = """
        <?xml version="1.0" encoding="utf-8"?>
        <root>
          <data name="Hello" xml:space="preserve"><value>Hello</value></data>
        </root>
        """;
}
