/*
 * Holds the names under which the game looks up its fixed player texts, so that callers pass a
 * typed value and not a bare string. A key reaches the screen through the key-taking overloads of
 * UiFactory or straight through StaticTextTranslator.Bind; Translate then gets the wording from
 * SettingsManager.Text, and does so again when the language changes. Most entries are literals,
 * while StatWords is built from the names of Definitions.statType. The static initialiser fills
 * them all in without looking anything up, so a misspelt name compiles and loads without
 * complaint.
 */
namespace Kaivos.Game.Shell;

/// <summary>Every key of the text table that the game uses; a test checks each one is in the table.</summary>
public static class TextKeys
{
    /// <summary>
    /// The string is what ties an entry to the table; the field name matters to C# code alone. A
    /// field can be renamed freely, but a changed string needs the same change in the table.
    /// Neither is derived from the other, so a line copied with its old string compiles, and the
    /// two keys are then equal, as a record struct compares by its Name.
    /// </summary>
    public static readonly TextKey MenuTagline = new("menu.tagline");
    /// <summary>
    /// Pass the key itself to UiFactory. Its overloads that take a string show that string as it
    /// stands, so MenuPlay.ToString() would put "menu.play" on the button, and the label would not
    /// follow the language.
    /// </summary>
    public static readonly TextKey MenuPlay = new("menu.play");
    public static readonly TextKey MenuPlayGuide = new("menu.play_guide");
    public static readonly TextKey MenuItemsGuide = new("menu.items_guide");
    public static readonly TextKey MenuTalents = new("menu.talents");
    public static readonly TextKey MenuNewTalent = new("menu.new_talent");
    public static readonly TextKey MenuUpgrades = new("menu.upgrades");
    public static readonly TextKey MenuMiners = new("menu.miners");
    public static readonly TextKey MenuAccessories = new("menu.accessories");
    public static readonly TextKey MenuStore = new("menu.store");

    public static readonly TextKey StoreHeading = new("store.heading");
    public static readonly TextKey StoreDiamonds = new("store.diamonds");
    public static readonly TextKey StoreBoosters = new("store.boosters");
    public static readonly TextKey StoreTickets = new("store.tickets");
    public static readonly TextKey StoreSoldOut = new("store.sold_out");
    public static readonly TextKey StoreAdvertLoading = new("store.advert_loading");
    public static readonly TextKey StoreAdvertHeading = new("store.advert_heading");
    public static readonly TextKey StoreAdvertSkip = new("store.advert_skip");

    public static readonly TextKey MinersHeading = new("miners.heading");
    /// <summary>
    /// To move one text between entries such as these, call StaticTextTranslator.Bind on it again:
    /// it reuses the translator already there and replaces its key and argument. Setting Content
    /// directly lasts only until the next Translate, which writes the bound key's wording back.
    /// </summary>
    public static readonly TextKey MinersChoose = new("miners.choose");
    public static readonly TextKey MinersWorn = new("miners.worn");
    public static readonly TextKey MinersUnlock = new("miners.unlock");
    public static readonly TextKey AccessoriesHeading = new("accessories.heading");
    public static readonly TextKey AccessoriesWorn = new("accessories.worn");
    public static readonly TextKey AccessoriesHint = new("accessories.hint");
    /// <summary>
    /// The prefix is singular for these two, "accessory." and not "accessories.", so a search for
    /// the plural one misses them.
    /// </summary>
    public static readonly TextKey AccessoryPickSlot = new("accessory.pick_slot");
    public static readonly TextKey AccessoryFindChests = new("accessory.find_chests");

    public static readonly TextKey UpgradeHeading = new("upgrade.heading");
    public static readonly TextKey UpgradePickaxe = new("upgrade.pickaxe");
    public static readonly TextKey UpgradeLight = new("upgrade.light");
    public static readonly TextKey UpgradeBag = new("upgrade.bag");
    public static readonly TextKey UpgradePiggyBank = new("upgrade.piggy_bank");
    /// <summary>
    /// Where a wording holds "{0}", its value goes in as the last argument of Bind: "Level {0}"
    /// with "3" shows "Level 3". The Label and Button overloads of UiFactory pass no value, so
    /// "{0}" would stay on the screen until Bind is called again with one.
    /// </summary>
    public static readonly TextKey UpgradeLevel = new("upgrade.level");
    public static readonly TextKey UpgradeMax = new("upgrade.max");
    public static readonly TextKey UpgradeClose = new("upgrade.close");
    public static readonly TextKey UpgradeDone = new("upgrade.done");
    public static readonly TextKey UpgradeContinue = new("upgrade.continue");

    public static readonly TextKey CrystalFound = new("crystal.found");
    public static readonly TextKey CrystalCaption = new("crystal.caption");
    /// <summary>
    /// The upgrade, crystal and selling groups each have a continue key of their own, so rewording
    /// one leaves the other two as they are. Using one field for all three would tie the wordings
    /// together.
    /// </summary>
    public static readonly TextKey CrystalContinue = new("crystal.continue");
    public static readonly TextKey TalentsHeading = new("talents.heading");
    public static readonly TextKey TalentsFound = new("talents.found");
    /// <summary>
    /// The translator stores its argument as a finished string and puts the same one into the new
    /// wording after a language change. It does not watch the number behind it, so a changed level
    /// needs another Bind.
    /// </summary>
    public static readonly TextKey TalentsLevel = new("talents.level");
    public static readonly TextKey TalentsMax = new("talents.max");
    public static readonly TextKey TalentsLocked = new("talents.locked");
    public static readonly TextKey TalentsUpgrading = new("talents.upgrading");
    public static readonly TextKey TalentsCheckBack = new("talents.check_back");
    /// <summary>
    /// From here the prefix is singular, "talent.". Each of these talents has a plain key and one
    /// ending in "_none", and the ticket cost also has "_less". Translate fills in a value but
    /// never chooses between keys, so the caller has to pick the right one before binding.
    /// </summary>
    public static readonly TextKey TalentMiningSpeedNone = new("talent.mining_speed_none");
    public static readonly TextKey TalentMiningSpeed = new("talent.mining_speed");
    public static readonly TextKey TalentMovementSpeedNone = new("talent.movement_speed_none");
    public static readonly TextKey TalentMovementSpeed = new("talent.movement_speed");
    public static readonly TextKey TalentOreValueNone = new("talent.ore_value_none");
    public static readonly TextKey TalentOreValue = new("talent.ore_value");
    public static readonly TextKey TalentTicketCostNone = new("talent.ticket_cost_none");
    public static readonly TextKey TalentTicketCost = new("talent.ticket_cost");
    public static readonly TextKey TalentTicketCostLess = new("talent.ticket_cost_less");
    public static readonly TextKey TalentVisibilityNone = new("talent.visibility_none");
    public static readonly TextKey TalentVisibility = new("talent.visibility");
    public static readonly TextKey TalentCapacityNone = new("talent.capacity_none");
    public static readonly TextKey TalentCapacity = new("talent.capacity");

    public static readonly TextKey CompetitionHeading = new("competition.heading");
    public static readonly TextKey CompetitionYourBest = new("competition.your_best");
    public static readonly TextKey CompetitionLoading = new("competition.loading");
    public static readonly TextKey CompetitionPlayers = new("competition.players");
    /// <summary>
    /// Translate replaces "{0}" wherever it occurs in the wording and nothing else; a "{1}" would
    /// be shown as it is. A bound text therefore carries one value at most.
    /// </summary>
    public static readonly TextKey CompetitionPlacement = new("competition.placement");
    public static readonly TextKey CompetitionClosed = new("competition.closed");
    public static readonly TextKey WinnerHeading = new("winner.heading");
    public static readonly TextKey WinnerMessage = new("winner.message");
    public static readonly TextKey WinnerCode = new("winner.code");
    public static readonly TextKey WinnerPlayer = new("winner.player");
    public static readonly TextKey WinnerClose = new("winner.close");

    public static readonly TextKey RunQuit = new("run.quit");
    /// <summary>
    /// The two screenshot keys break the naming pattern: they stand among the run keys, their
    /// strings begin with "shell.", and their field names mention neither.
    /// </summary>
    public static readonly TextKey ScreenshotSaved = new("shell.screenshot_saved");
    public static readonly TextKey ScreenshotFailed = new("shell.screenshot_failed");
    public static readonly TextKey RunRecordLine = new("run.record_line");
    public static readonly TextKey RunNewArea = new("run.new_area");
    public static readonly TextKey RunBagFull = new("run.bag_full");
    public static readonly TextKey RunInventoryFull = new("run.inventory_full");
    public static readonly TextKey RunCoinsPicked = new("run.coins_picked");
    public static readonly TextKey RunStartOffers = new("run.start_offers");

    public static readonly TextKey SpinnerHeading = new("spinner.heading");
    public static readonly TextKey SpinnerSpin = new("spinner.spin");
    public static readonly TextKey SpinnerNextSpin = new("spinner.next_spin");
    public static readonly TextKey SpinnerFreeSpin = new("spinner.free_spin");
    public static readonly TextKey SpinnerStorePanel = new("spinner.store_panel");
    /// <summary>
    /// This key and the next differ only in their endings, "spinner" and "spin". Both are plain
    /// TextKeys, so the compiler will not notice if one is used for the other.
    /// </summary>
    public static readonly TextKey OffersEndGameSpinner = new("offers.end_game_spinner");
    public static readonly TextKey OffersEndGameSpin = new("offers.end_game_spin");
    public static readonly TextKey OffersBought = new("offers.bought");
    public static readonly TextKey BoosterBomb = new("booster.bomb");
    public static readonly TextKey BoosterDynamite = new("booster.dynamite");
    public static readonly TextKey BoosterDrill = new("booster.drill");
    public static readonly TextKey BoosterHammer = new("booster.hammer");
    public static readonly TextKey BoosterHammerTap = new("booster.hammer_tap");
    public static readonly TextKey StickGuide = new("stick.guide");

    public static readonly TextKey PauseHeading = new("pause.heading");
    public static readonly TextKey PauseResume = new("pause.resume");
    /// <summary>
    /// Separate from RunQuit's "run.quit", so the two wordings can differ and a change to one does
    /// not reach the other.
    /// </summary>
    public static readonly TextKey PauseQuit = new("pause.quit");

    /// <summary>
    /// The prefix is one word, "gameover.", although the field name has two capitals; "signin." and
    /// "statdesc." are written the same way. Splitting a field name at its capitals would give
    /// "game_over.", which matches none of these keys.
    /// </summary>
    public static readonly TextKey GameOverDepthCaption = new("gameover.depth_caption");
    public static readonly TextKey GameOverContinueQuestion = new("gameover.continue_question");
    public static readonly TextKey GameOverDecline = new("gameover.decline");
    public static readonly TextKey GameOverNewBest = new("gameover.new_best");
    public static readonly TextKey GameOverNoNewBest = new("gameover.no_new_best");

    public static readonly TextKey SellingNothing = new("selling.nothing");
    public static readonly TextKey SellingContinue = new("selling.continue");
    public static readonly TextKey SellingCoins = new("selling.coins");
    public static readonly TextKey ChestTapToContinue = new("chest.tap_to_continue");
    public static readonly TextKey ChestContainsNew = new("chest.contains_new");
    public static readonly TextKey ChestNew = new("chest.new");
    public static readonly TextKey ChestTapCards = new("chest.tap_cards");
    /// <summary>The display word of each stat, by the stat's number ("stat." and its name).</summary>
    public static readonly TextKey[] StatWords = Enum.GetNames<Definitions.statType>().Select(n => new TextKey("stat." + n)).ToArray();
    /// <summary>
    /// Written out by hand, unlike StatWords above, so renaming a statType member changes its
    /// "stat." key but none of these. Enum.GetNames sorts by value, so a stat's number is its index
    /// in StatWords only while the values run 0, 1, 2 and so on without gaps: with values 0, 1 and
    /// 3, the word for 3 would be at index 2.
    /// </summary>
    public static readonly TextKey StatDescLives = new("statdesc.lives");
    public static readonly TextKey StatDescMiningSpeed = new("statdesc.mining_speed");
    public static readonly TextKey StatDescDoubleCoins = new("statdesc.double_coins");
    public static readonly TextKey StatDescExtraEarnings = new("statdesc.extra_earnings");

    /// <summary>
    /// More selling keys, apart from those above the chest keys. The order is free because no entry
    /// reads another. One set from a field further down would copy a default TextKey with a null
    /// Name, and Translate skips such a key, leaving the text unchanged.
    /// </summary>
    public static readonly TextKey SellingPiggyBank = new("selling.piggy_bank");
    public static readonly TextKey SellingSell = new("selling.sell");
    public static readonly TextKey SellingSellPremium = new("selling.sell_premium");
    public static readonly TextKey SellingSellGuide = new("selling.sell_guide");
    public static readonly TextKey SellingPremiumGuide = new("selling.premium_guide");

    public static readonly TextKey SignInWelcome = new("signin.welcome");
    public static readonly TextKey SignInWelcomeBack = new("signin.welcome_back");
    public static readonly TextKey SignInLoading = new("signin.loading");
    public static readonly TextKey SignInTroubleHeading = new("signin.trouble_heading");
    public static readonly TextKey SignInTryAgain = new("signin.try_again");
    public static readonly TextKey SignInPlayUnsaved = new("signin.play_unsaved");
    public static readonly TextKey SignInTroubleWaysOn = new("signin.trouble_ways_on");
    /// <summary>
    /// Each of these reasons is a key of its own, so the whole line follows the language once
    /// bound. A reason passed as the "{0}" argument of another text would be inserted as it is and
    /// stay in the old language after a change.
    /// </summary>
    public static readonly TextKey SignInTroubleGuestFailed = new("signin.trouble_guest_failed");
    public static readonly TextKey SignInTroubleGuestCancelled = new("signin.trouble_guest_cancelled");
    public static readonly TextKey SignInTroubleReadFailed = new("signin.trouble_read_failed");
    public static readonly TextKey SignInTroubleSlow = new("signin.trouble_slow");
    public static readonly TextKey SignInTroubleSignedOut = new("signin.trouble_signed_out");
    public static readonly TextKey SignInTroubleError = new("signin.trouble_error");
    /// <summary>
    /// The storage group has three headings: this one, the retry one below and
    /// StorageHeadingLeaving further down. A rewording meant for all of them has to be made under
    /// three keys.
    /// </summary>
    public static readonly TextKey StorageHeading = new("storage.heading");
    public static readonly TextKey StorageHeadingRetry = new("storage.heading_retry");
    public static readonly TextKey StorageDamaged = new("storage.damaged");
    public static readonly TextKey StorageNotOurs = new("storage.not_ours");
    public static readonly TextKey StorageNoPermission = new("storage.no_permission");
    public static readonly TextKey StorageDiskFull = new("storage.disk_full");
    public static readonly TextKey StorageInUse = new("storage.in_use");
    public static readonly TextKey StorageNotAFile = new("storage.not_a_file");
    public static readonly TextKey StorageIoError = new("storage.io_error");
    public static readonly TextKey StorageProgressNotSaved = new("storage.progress_not_saved");
    public static readonly TextKey StorageProgressRetried = new("storage.progress_retried");
    public static readonly TextKey StorageSettingsNotSaved = new("storage.settings_not_saved");
    public static readonly TextKey StorageHeadingLeaving = new("storage.heading_leaving");
    public static readonly TextKey StorageUnsavedOnLeaving = new("storage.unsaved_on_leaving");
    public static readonly TextKey StorageOk = new("storage.ok");
    public static readonly TextKey ProfileRepairedHeading = new("profile.repaired_heading");
    public static readonly TextKey ProfileRepairedIntro = new("profile.repaired_intro");
    public static readonly TextKey ProfileRepairRange = new("profile.repair_range");
    public static readonly TextKey ProfileRepairUnreadable = new("profile.repair_unreadable");
    public static readonly TextKey ProfileRepairNotOwned = new("profile.repair_not_owned");
    public static readonly TextKey ProfileRepairWornTwice = new("profile.repair_worn_twice");
    public static readonly TextKey ProfileRepairMore = new("profile.repair_more");
    /// <summary>
    /// To place one of these inside another text, get its wording from SettingsManager.Text first.
    /// Bind takes the value as a string, and the key's own ToString would insert
    /// "profile.what_coins".
    /// </summary>
    public static readonly TextKey ProfileWhatCoins = new("profile.what_coins");
    public static readonly TextKey ProfileWhatDiamonds = new("profile.what_diamonds");
    public static readonly TextKey ProfileWhatTickets = new("profile.what_tickets");
    public static readonly TextKey ProfileWhatBombs = new("profile.what_bombs");
    public static readonly TextKey ProfileWhatDynamite = new("profile.what_dynamite");
    public static readonly TextKey ProfileWhatDrills = new("profile.what_drills");
    public static readonly TextKey ProfileWhatHammers = new("profile.what_hammers");
    public static readonly TextKey ProfileWhatBestDepth = new("profile.what_best_depth");
    /// <summary>
    /// These four level names cover the same things as UpgradePickaxe, UpgradeLight, UpgradeBag and
    /// UpgradePiggyBank, but nothing links the two groups, so a renamed upgrade has to be reworded
    /// in both.
    /// </summary>
    public static readonly TextKey ProfileWhatPickaxeLevel = new("profile.what_pickaxe_level");
    public static readonly TextKey ProfileWhatLightLevel = new("profile.what_light_level");
    public static readonly TextKey ProfileWhatBagLevel = new("profile.what_bag_level");
    public static readonly TextKey ProfileWhatPiggyBankLevel = new("profile.what_piggy_bank_level");
    /// <summary>
    /// This string begins with the whole of the next one, "account.moved". Replacing that shorter
    /// text without its closing quote would change both keys.
    /// </summary>
    public static readonly TextKey AccountMovedHeading = new("account.moved_heading");
    public static readonly TextKey AccountMoved = new("account.moved");
    public static readonly TextKey AccountNewGuest = new("account.new_guest");
}
