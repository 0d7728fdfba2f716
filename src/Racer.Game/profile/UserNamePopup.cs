/*
 * Builds the name popup in code and wires its parts together, then returns the manager with the
 * popup hidden. Confirming goes straight to the manager's OnUserNameChange, while the priced
 * button goes through BuyButton, whose onBuy event leads to the same method. Failures come back as
 * codes that WarningManager turns into one visible line, and success hides the popup before
 * running the caller's callback.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Frontend;
using Racer.Game.Profile;
using Racer.Game.UI;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Profile;

/// <summary>The name popup: the field, the rules, one warning per failure code, confirm (free or priced) and close.</summary>
internal static class UserNamePopup
{
    /// <summary>Coins a rename costs.</summary>
    public const int RenamePrice = 1000;

    /// <summary>
    /// The popup starts inactive, so the caller opens it by activating the returned manager's
    /// object; changed runs after each successful name change, once the popup is hidden.
    /// </summary>
    public static PlayerUserNameManager Build(World world, Action changed)
    {
        var canvas = Ui.Canvas(world, "User Name Canvas", 8);
        var dim = Dimmer(canvas.Transform, "User Name Popup");
        var card = Panel(dim.Transform, "Card", new Vector2(980f, 640f), Vector2.Zero, Sheet);
        var stripe = Panel(card.Transform, "Stripe", new Vector2(980f, 10f), new Vector2(0f, 315f), Accent);
        stripe.RaycastTarget = false;
        Label(card.Transform, "Title", "frontend.name.title", new Vector2(900f, 90f), new Vector2(0f, 230f), 58f, Accent, bold: true);
        Label(card.Transform, "Rules", "frontend.name.rules", new Vector2(880f, 60f), new Vector2(0f, 155f), 28f, Muted);

        var field = Ui.InputField(card.Transform, "Name Field", new Vector2(640f, 96f), "", new Vector2(0f, 60f));
        // Wider than UserNameRules.MaxLength (12), so a 15-character name can be typed whole and
        // earn the length failure instead of being silently cut to a valid one.
        field.CharacterLimit = 24;
        var box = field.Object.GetComponent<Image>()!;
        box.Sprite = Rounded;
        box.Color = Theme.Field;
        field.TextComponent!.Color = Theme.FieldInk;
        field.TextComponent.FontSize = 44f;
        if (field.Placeholder is Text hint)
        {
            hint.FontSize = 36f;
            Localise(hint, "frontend.name.placeholder");
        }

        var warningHolder = Ui.Rect(card.Transform, "Warnings", new Vector2(880f, 60f), new Vector2(0f, -35f));
        var warnings = warningHolder.Object.AddComponent<WarningManager>();
        // The list index is the failure code: RaiseWarning(3) shows the fourth label, which is
        // UserNameFailure.BadLength. A new code needs a label added here in the same order,
        // otherwise raising it only hides the others.
        for (int code = 0; code < 4; code++)
        {
            var w = Label(warningHolder.Transform, "Warning " + code, "frontend.name.warning." + code, new Vector2(880f, 60f), Vector2.Zero, 30f, Bad, bold: true);
            w.Object.SetActive(false);
            warnings.warnings.Add(w.Object);
        }

        var manager = dim.Object.AddComponent<PlayerUserNameManager>();
        var ok = Button(card.Transform, "Name Confirm Button", "frontend.confirm", new Vector2(380f, 100f), new Vector2(0f, -180f), manager.OnUserNameChange, ButtonStyle.Primary);
        // The click does nothing yet because BuyButton needs this button's object first; BuyAction
        // is attached below, once the price is set.
        var buy = Button(card.Transform, "Name Buy Button", "", new Vector2(420f, 100f), new Vector2(170f, -180f), () => { }, ButtonStyle.Primary, fontSize: 34f);
        var price = buy.Object.AddComponent<BuyButton>();
        price.buyPrice = RenamePrice;
        var priceText = Caption(buy);
        Localise(priceText, "frontend.name.rename", Format.Coins(RenamePrice));
        price.onBuy.AddListener(manager.OnUserNameChange);
        buy.OnClick.AddListener(price.BuyAction);
        var close = Button(card.Transform, "Name Close Button", "frontend.close", new Vector2(300f, 100f), new Vector2(-250f, -180f), manager.CloseWindow);

        var noCoins = Label(card.Transform, "No Coins Hint", "frontend.name.nocoins", new Vector2(880f, 50f), new Vector2(0f, -265f), 26f, Muted);
        Localise(noCoins, "frontend.name.nocoins", Format.Coins(RenamePrice));
        var coinsHint = dim.Object.AddComponent<CoinsHint>();
        coinsHint.price = RenamePrice;
        coinsHint.hint = noCoins.Object;
        coinsHint.pricedButton = buy.Object;
        manager.okButton = ok;
        manager.buyButton = buy;
        manager.closeButton = close;
        manager._inputField = field;
        manager.onNameChangeFailed.AddListener(warnings.RaiseWarning);
        // Any edit clears the old warning, so it never stands beside a name it was not raised for.
        field.OnValueChanged.AddListener(_ => warnings.LowerAllWarnings());
        // Submitting from the field confirms only on the first run. Later it must do nothing,
        // since calling OnUserNameChange here would rename without passing through BuyAction and
        // its price.
        field.OnSubmit.AddListener(_ =>
        {
            if (PlayerUserNameManager.IsFirstRun) manager.OnUserNameChange();
        });
        manager.onNameChanged.AddListener(() =>
        {
            dim.Object.SetActive(false);
            changed();
        });
        dim.Object.SetActive(false);
        return manager;
    }
}
