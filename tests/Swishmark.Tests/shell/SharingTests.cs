using System.Buffers.Binary;
using Swishmark.Engine;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Prefs;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Share;
using Swishmark.Engine.Ui;
using Swishmark.Meta;
using Swishmark.Meta.Sharing;
using Swishmark.Profile;

namespace Swishmark.Tests.Shell;

/// <summary>Sharing a screenshot or a room invitation through the desktop's share dialog, and the link opener with its hidden reset.</summary>
public sealed class SharingTests : MenuTest
{
    private readonly HeadlessFrameCapture capture = new();
    private readonly MemoryClipboard clipboard = new();
    private readonly RecordingSystemShell system = new();
    private readonly List<RgbFrame> framesToDraw = new();
    private readonly List<bool> panelShownAtCapture = new();

    public SharingTests()
    {
        if (File.Exists(shareF.PicturePath)) File.Delete(shareF.PicturePath);
    }

    protected override void ConfigureServices(GameServices services)
    {
        capture.Source = () =>
        {
            panelShownAtCapture.Add(Shown("Share Panel"));
            var frame = framesToDraw[0];
            if (framesToDraw.Count > 1) framesToDraw.RemoveAt(0);
            return frame;
        };
        services.FrameCapture = capture;
        services.Clipboard = clipboard;
        services.SystemShell = system;
    }

    private shareF Sharing => Menu.Screen<SharePanel>().Sharing;
    private ShareDialog Sheet => Menu.Screen<ShareDialog>();

    /// <summary>A frame of distinct pixels: every pixel's colour comes from its place and <paramref name="seed"/>.</summary>
    private static RgbFrame Pattern(int width, int height, int seed)
    {
        var rgb = new byte[width * height * 3];
        for (var i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 7 + seed * 31 + i / (width * 3));
        return new RgbFrame(width, height, rgb);
    }

    private static (int Width, int Height, int Depth, int ColourType, byte[] Rgb) ReadPng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var image = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlue);
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)), bytes[24], bytes[25],
            image.Data);
    }

    [Fact]
    public void Sharing_from_the_menu_saves_the_drawn_frame_with_the_share_panel_on_it_and_opens_the_share_dialog()
    {
        framesToDraw.Add(Pattern(450, 800, 1));
        StartMenu();

        Click("Share Entry");
        Step(2);

        Assert.Equal([true], panelShownAtCapture);
        Assert.False(Shown("Share Panel"));
        Assert.True(Sheet.IsTop);
        Assert.Equal("Subject: Swishmark", Text("Share Subject"));
        Assert.Equal("I challenge you to a match!\nLet's play and see who will win.\nDownload Swishmark now!", Text("Share Text"));
        Assert.Equal(new SharedContent(shareF.PicturePath, "Swishmark", Text("Share Text")), Sheet.Content);
        var png = ReadPng(shareF.PicturePath);
        Assert.Equal((450, 800, 8, 2), (png.Width, png.Height, png.Depth, png.ColourType));
        Assert.Equal(framesToDraw[0].Rgb, png.Rgb);
        Assert.Equal(450f / 800f, Control<UiImage>("Share Preview").Size.X / Control<UiImage>("Share Preview").Size.Y, 3);
    }

    [Fact]
    public void Two_shares_in_a_row_leave_one_picture_holding_the_second_frame()
    {
        framesToDraw.Add(Pattern(450, 800, 1));
        framesToDraw.Add(Pattern(640, 960, 2));
        var second = framesToDraw[1];
        StartMenu();

        Click("Share Entry");
        Step(2);
        Click("Share Done Button");
        Click("Share Entry");
        Step(2);

        var png = ReadPng(shareF.PicturePath);
        Assert.Equal((640, 960), (png.Width, png.Height));
        Assert.Equal(second.Rgb, png.Rgb);
        Assert.Equal([shareF.PictureName], Directory.GetFiles(AppFolders.TemporaryCache, "sharedImage*").Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("AB123")]
    [InlineData("ZQ907")]
    public void A_room_invitation_ends_with_the_rooms_name_between_straight_double_quotes(string room)
    {
        framesToDraw.Add(Pattern(40, 60, 3));
        StartMenu();

        Sharing.ChallengeShareGame(room);
        Step(2);

        Assert.Equal("I challenge you to a match!\nThe winner will get 200 coins!\nJoin the room: \"" + room + "\"", Text("Share Text"));
        Assert.Equal("Swishmark", Sheet.Content!.Subject);
        Assert.Equal(shareF.RoomInvitationText(room), Sheet.Content.Text);
        Assert.Equal([true], panelShownAtCapture);
    }

    [Fact]
    public void The_share_dialog_copies_the_text_to_the_clipboard_and_shows_the_picture_in_the_file_manager()
    {
        framesToDraw.Add(Pattern(40, 60, 4));
        StartMenu();
        Sharing.challengeFriend("KD404");
        Step(2);

        Click("Copy Text Button");
        Assert.Equal(shareF.RoomInvitationText("KD404"), clipboard.Text);
        Assert.Equal("Copied to the clipboard", Text("Share Status"));

        Click("Show Picture Button");
        Assert.Equal([shareF.PicturePath], system.ShownFiles);
        Click("Share Done Button");
        Assert.True(Menu.Home.IsTop);
    }

    [Fact]
    public void A_frame_that_is_never_drawn_shares_the_text_without_a_picture()
    {
        framesToDraw.Add(Pattern(40, 60, 5));
        StartMenu();
        Runner.Host.Services.FrameCapture = new NeverDrawn();

        Click("Share Entry");
        RunFor(shareF.CaptureTimeoutSeconds + 0.5f);

        Assert.False(Shown("Share Panel"));
        Assert.True(Sheet.IsTop);
        Assert.Equal("The screenshot could not be saved", Text("Share Status"));
        Assert.False(Button("Show Picture Button").CanInteract);
        Click("Copy Text Button");
        Assert.Equal(shareF.GameText, clipboard.Text);
    }

    private sealed class NeverDrawn : IFrameCapture
    {
        public FrameRequest CaptureDrawnFrame() => new();
    }

    [Fact]
    public void The_tenth_press_of_the_hidden_reset_in_one_visit_clears_every_setting_and_never_the_save_file()
    {
        StartMenu();
        PlayerStats.bCoins = 777;
        Ssystem.SV();
        var save = File.ReadAllBytes(SavePath);
        Preferences.SetString("room.region", "eu");
        Click("Settings Entry");

        for (var i = 0; i < 9; i++) Click("Version Line");
        Assert.True(Preferences.HasKey(Settings.VolumeKey));
        Assert.True(Preferences.HasKey("room.region"));
        Click("Version Line");
        Assert.False(Preferences.HasKey(Settings.VolumeKey));
        Assert.False(Preferences.HasKey(Settings.VibrationKey));
        Assert.False(Preferences.HasKey(Settings.CamShakeKey));
        Assert.False(Preferences.HasKey("room.region"));
        Preferences.SetString("room.region", "us");
        Click("Version Line");
        Assert.False(Preferences.HasKey("room.region"));
        Assert.Equal(save, File.ReadAllBytes(SavePath));

        // A new visit of the menu counts from 0 again; its start writes the settings' defaults back.
        Preferences.SetFloat(Settings.VolumeKey, -12f);
        RestartMenu();
        Assert.Equal(-12f, Preferences.GetFloat(Settings.VolumeKey));
        Preferences.SetString("room.region", "eu");
        Click("Settings Entry");
        for (var i = 0; i < 9; i++) Click("Version Line");
        Assert.True(Preferences.HasKey("room.region"));
        Click("Version Line");
        Assert.False(Preferences.HasKey("room.region"));
        Assert.Equal(777, PlayerStats.bCoins);
    }

    [Fact]
    public void After_the_reset_the_settings_panel_starts_on_its_defaults_and_writes_them_back()
    {
        Preferences.SetFloat(Settings.VolumeKey, -70f);
        Preferences.SetInt(Settings.VibrationKey, 0);
        Preferences.SetInt(Settings.CamShakeKey, 0);
        StartMenu();
        Click("Settings Entry");
        Assert.Equal("Vibration OFF", Text("Vibration Label"));
        for (var i = 0; i < 10; i++) Click("Version Line");

        RestartMenu();

        Assert.Equal(-40f, Preferences.GetFloat(Settings.VolumeKey, float.NaN));
        Assert.Equal(1, Preferences.GetInt(Settings.VibrationKey, -1));
        Assert.Equal(1, Preferences.GetInt(Settings.CamShakeKey, -1));
        Click("Settings Entry");
        Assert.Equal("Vibration ON", Text("Vibration Label"));
        Assert.Equal("Shake Effect ON", Text("Camera Shake Label"));
        Assert.Equal(-40f, Control<UiSlider>("Volume Slider").Value);
    }

    [Fact]
    public void The_website_entry_and_button_open_the_games_website()
    {
        StartMenu();

        Click("Website Entry");
        Click("Settings Entry");
        Click("Website Button");

        Assert.Equal([new Uri(GameLinks.Website), new Uri(GameLinks.Website)], system.OpenedLinks);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///C:/Windows/System32/calc.exe")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/game")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("example.com")]
    [InlineData("\"; rm -rf ~; echo \"")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("")]
    public void Anything_but_an_http_or_https_address_is_logged_and_ignored(string link)
    {
        var lines = new List<string>();
        Log.Sink = lines.Add;
        StartMenu();

        Assert.False(Menu.Screen<Settings>().Links.openLink(link));

        Assert.Empty(system.OpenedLinks);
        Assert.Contains(lines, l => l.StartsWith("Not opened: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_with_shell_metacharacters_reaches_the_link_handler_as_one_escaped_argument_and_runs_nothing()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("swishmark-links-").FullName;
        try
        {
            var marker = Path.Combine(folder, "ran");
            var arguments = Path.Combine(folder, "arguments");
            var opener = Path.Combine(folder, "fake-xdg-open");
            File.WriteAllText(opener, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{arguments}'; done\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            StartMenu();
            Runner.Host.Services.SystemShell = new DesktopSystemShell(opener);
            var link = $"https://example.com/a;touch {marker};$(touch {marker})`touch {marker}`|touch {marker}&&touch {marker}";

            Assert.True(Menu.Screen<Settings>().Links.openLink(link));

            Assert.True(SpinWait.SpinUntil(() => File.Exists(arguments), TimeSpan.FromSeconds(10)));
            Thread.Sleep(200);
            var received = File.ReadAllLines(arguments);
            Assert.Equal([new Uri(link).AbsoluteUri], received);
            Assert.StartsWith("https://example.com/", received[0]);
            Assert.DoesNotContain(' ', received[0]);
            Assert.False(File.Exists(marker));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
