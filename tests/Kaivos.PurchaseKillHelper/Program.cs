using System.Globalization;
using Kaivos.Desktop.Hosting;
using Kaivos.Game.Collection;
using Kaivos.Game.Online;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;

namespace Kaivos.PurchaseKillHelper;

/// <summary>
/// Runs the game headless on a data folder, as it ships, and buys the bombs product for coins over and over
/// with frames between, so each purchase is saved. The first time it fills the purse to <see cref="Purse"/>.
/// At purchase number <c>N</c> it stops between paying and crediting: it asks for the save at once (as a
/// game closing at that moment would), gives the store time to write it, prints "paid" and waits to be killed.
/// Arguments: the data folder and N.
/// </summary>
public static class Program
{
    public const int Purse = 100000;
    public const string ProductId = "Bombs1";

    public static int Main(string[] args)
    {
        var folder = args[0];
        var stopAt = int.Parse(args[1], CultureInfo.InvariantCulture);
        return GameLauncher.Drive(new LaunchOptions { DataDir = folder, Headless = true }, root =>
        {
            var dt = 1f / 60f;
            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    root.Step(dt);
                    Thread.Sleep(2);
                }
            }
            while (!CloudManager.instance.IsLoaded())
            {
                Frames(1);
            }
            Frames(90);
            Console.WriteLine("user " + CloudManager.instance.CurrentUid());
            var collection = CollectionManager.instance;
            if (CloudManager.instance.Read("filled") is null)
            {
                collection.ModifyAmount("Currency", Purse - collection.RequestAmount("Currency"), null);
                CloudManager.instance.Write("filled", 1);
                Frames(30);
                Console.WriteLine("filled");
            }
            var store = StoreManager.instance;
            var product = store.GetProductWithId(ProductId)!;
            var bought = 0;
            store.onPaid = _ =>
            {
                if (bought + 1 < stopAt)
                {
                    return;
                }
                CloudManager.instance.SaveNow();
                Thread.Sleep(300);
                Console.WriteLine("paid");
                Thread.Sleep(Timeout.Infinite);
            };
            while (true)
            {
                var before = collection.RequestAmount("Currency");
                if (!store.BuyProduct(product))
                {
                    // A purchase of more than half of what is left is asked first: the player says yes.
                    var confirm = Kaivos.Game.Run.GameManager.instance.confirmScreen;
                    if (confirm.IsAsking)
                    {
                        confirm.Yes();
                    }
                    if (collection.RequestAmount("Currency") >= before)
                    {
                        Console.WriteLine("refused");
                        return;
                    }
                }
                bought++;
                Frames(6);
                Console.WriteLine("bought " + bought.ToString(CultureInfo.InvariantCulture));
            }
        });
    }
}
