/*
 * Feeds command lines to LaunchOptions.Parse and checks the resulting options or, for a bad line,
 * the text of the LaunchOptionsException. Cases given as one string go through Split first, which
 * cuts them into the argument array that Parse takes. One further test checks how
 * GlRenderer.IsSoftware sorts renderer names.
 */
using Lodgora.Desktop;

namespace Lodgora.Tests.Desktop;

public class LaunchOptionsTests
{
    /// <summary>
    /// A value follows its option after a space or an equals sign and may begin with a dash:
    /// "--seed -7" gives -7. The empty line shows the defaults, with no frame count, no seed and a
    /// size of 540 by 960.
    /// </summary>
    [Theory]
    [InlineData("", null, false, null, null, 540, 960, null)]
    [InlineData("--headless --frames 600", 600, true, null, null, 540, 960, null)]
    [InlineData("--frames=30 --seed -7 --data-dir /tmp/d", 30, false, "/tmp/d", -7, 540, 960, null)]
    [InlineData("--size 720x1280 --screenshot out/shot.PNG", null, false, null, null, 720, 1280, "out/shot.PNG")]
    [InlineData("--size=1080X1920 --seed=0", null, false, null, 0, 1080, 1920, null)]
    public void Good_command_lines_parse(string line, int? frames, bool headless, string? dataDir, int? seed, int w, int h, string? shot)
    {
        var o = LaunchOptions.Parse(Split(line));
        Assert.Equal(frames, o.Frames);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(dataDir, o.DataDir);
        Assert.Equal(seed, o.Seed);
        Assert.Equal((w, h), (o.Width, o.Height));
        Assert.Equal(shot, o.Screenshot);
    }

    /// <summary>
    /// The expected text is only a fragment of the message. "--frames --headless" counts as a
    /// missing value rather than a bad number, while "--size -5x10" is taken as a value and fails
    /// on its form.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames ten", "whole number")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--seed 1.5", "whole number")]
    [InlineData("--size 540", "WIDTHxHEIGHT")]
    [InlineData("--size -5x10", "WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "between 64 and 8192")]
    [InlineData("--screenshot shot.jpg", "must end in .png")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--fps 120", "unknown argument \"--fps\"")]
    [InlineData("--data-dir=", "non-empty")]
    [InlineData("--lang", "--lang needs a value")]
    [InlineData("--open=", "non-empty")]
    [InlineData("--msaa 4", "auto, on or off")]
    [InlineData("--msaa", "--msaa needs a value")]
    public void Bad_command_lines_say_what_is_wrong(string line, string message)
    {
        var e = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(Split(line)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_developer_options_name_a_language_and_a_screen()
    {
        var o = LaunchOptions.Parse(["--lang", "de", "--open=SettingsPopup"]);
        Assert.Equal("de", o.Language);
        Assert.Equal("SettingsPopup", o.Open);
        Assert.Contains("--open NAME", LaunchOptions.Usage);
    }

    /// <summary>
    /// The value is read without regard to case, as "ON" shows, and leaving the option out means
    /// Auto.
    /// </summary>
    [Theory]
    [InlineData("", MultisamplingMode.Auto)]
    [InlineData("--msaa off", MultisamplingMode.Off)]
    [InlineData("--msaa=ON", MultisamplingMode.On)]
    [InlineData("--msaa auto", MultisamplingMode.Auto)]
    public void Multisampling_is_a_window_option(string line, MultisamplingMode mode)
    {
        Assert.Equal(mode, LaunchOptions.Parse(Split(line)).Multisampling);
        Assert.Contains("--msaa auto|on|off", LaunchOptions.Usage);
    }

    /// <summary>
    /// The word LLVM alone decides nothing: the Radeon name contains it and counts as hardware,
    /// while llvmpipe counts as software even inside a zink name. A null name is not taken for
    /// software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("D3D12 (Microsoft Basic Render Driver)", true)]
    [InlineData("zink Vulkan 1.3(llvmpipe (LLVM 15.0.6, 256 bits) (MESA_LLVMPIPE))", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_from_graphics_cards(string? renderer, bool software)
    {
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));
    }

    [Fact]
    public void Preferences_live_in_the_data_folder()
    {
        var o = LaunchOptions.Parse(["--data-dir", "/tmp/lodgora-x"]);
        Assert.Equal(Path.Combine("/tmp/lodgora-x", "prefs.json"), o.PreferencesPath);
    }

    /// <summary>
    /// Dropping empty entries turns an empty line into an empty array instead of one empty
    /// argument; there is no quoting, so no value passed through here can hold a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
