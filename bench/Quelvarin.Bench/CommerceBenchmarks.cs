using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Items;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Bench;

/// <summary>
/// The crystal shop, headless: opening it with the whole catalogue read from its data files (as the
/// first opening does), opening it again with the catalogue kept, and a frame of the preview room with
/// the manikin wearing the feather wings in the open pop-up (and the pointer moving over the shop).
/// </summary>
[MemoryDiagnoser]
public class CashShopBenchmarks : InterfaceFrameBenchmarks
{
    private ItemWindows windows = null!;

    protected override int SweepWidth => 1000;

    [GlobalSetup]
    public void Setup()
    {
        windows = OpenOnWings(Start(new HostOptions { Log = new LogSink(), RandomSeed = 1 }.WithGame()));
    }

    /// <summary>The item windows of a host, with 2000 crystals and the crystal shop open on the feather wings.</summary>
    internal static ItemWindows OpenOnWings(HeadlessHost host)
    {
        MUDPlayerStats.character_name = "Kiras";
        var canvas = UiShell.MainCanvas();
        var general = UiShell.HeadUpDisplay(canvas.Transform, out var hud);
        var toggles = UiShell.Windows(canvas.Transform, out var container);
        var windows = ItemWindows.Create(canvas.Transform, container, toggles, hud, general, null);
        UI_Currency_Weight_Area.setCrystals(2000);
        host.RunFrames(2);
        var shop = windows.cashShop!;
        shop.OpenQuelvarinShop();
        host.RunFrames(5);
        shop.ItemPressed(shop.Catalogue!.GetItem("wings_feather")!);
        host.RunFrames(30);
        return windows;
    }

    /// <summary>The shop opened with its catalogue read afresh from the data files (every category's buttons too), a frame, then closed.</summary>
    [Benchmark]
    public void OpenWithWholeCatalogue()
    {
        var shop = windows.cashShop!;
        shop.CloseQuelvarinShop();
        shop.ForgetCatalogue();
        shop.OpenQuelvarinShop();
        Host.RunFrames(1);
    }

    /// <summary>The shop opened again with the catalogue it read, a frame.</summary>
    [Benchmark]
    public void OpenAgain()
    {
        var shop = windows.cashShop!;
        shop.CloseQuelvarinShop();
        Host.RunFrames(1);
        shop.OpenQuelvarinShop();
        Host.RunFrames(1);
    }
}

/// <summary>A frame of the preview room: the pop-up open on the feather wings (lit by the room's own light), the manikin turning, or changing background.</summary>
[MemoryDiagnoser]
public class PreviewRoomBenchmarks : InterfaceFrameBenchmarks
{
    private ItemWindows windows = null!;

    [GlobalSetup]
    public void Setup()
    {
        windows = CashShopBenchmarks.OpenOnWings(Start(new HostOptions { Log = new LogSink(), RandomSeed = 1 }.WithGame()));
    }

    /// <summary>A frame with the manikin turned half round (the turntable's flip).</summary>
    [Benchmark]
    public void FrameTurning()
    {
        windows.lightroom!.FlipManikinRotation();
        Host.RunFrames(1);
    }

    /// <summary>A frame after the background changed, which dresses the manikin again from its history.</summary>
    [Benchmark]
    public void FrameChangingBackground()
    {
        var room = windows.lightroom!;
        room.ToggleSkyboxColor(!room.usingLightBackground);
        Host.RunFrames(1);
    }
}

/// <summary>A frame of the preview room on the flame slash: the manikin swings and its slash replays at each return to idle.</summary>
[MemoryDiagnoser]
public class PreviewRoomSlashBenchmarks : InterfaceFrameBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        var windows = CashShopBenchmarks.OpenOnWings(Start(new HostOptions { Log = new LogSink(), RandomSeed = 1 }.WithGame()));
        var shop = windows.cashShop!;
        shop.ItemPressed(shop.Catalogue!.GetItem("slash_flame")!);
        Host.RunFrames(120);
    }
}
