using System.Collections;
using System.Globalization;
using System.Numerics;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;

namespace Kaivos.Game.Talents;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

// The talents screen: one slot per talent, and the upgrade that spends a crystal and coins on a talent
// picked at random, revealed by lighting the slots one after another, slower each time.
public sealed partial class TalentsManager
{
    /// <summary>Reveal steps before the result; the result is the step after them.</summary>
    public const int teaseSteps = 9;

    /// <summary>The talents screen.</summary>
    [SceneRef] public SceneObject talentsScreen;

    /// <summary>One <see cref="TalentElement"/> per catalogue talent, in catalogue order.</summary>
    [SceneRef] public SceneObject talentsHolder;

    [SceneRef] public SceneObject upgradeButton;
    [SceneRef] public SceneObject upgradeLocked;
    [SceneRef] public SceneObject upgrading;
    [SceneRef] public PriceSlot upgradePriceSlot;
    [SceneRef] public Text talentScreenCrystalCount;

    // What the crystal count was last made for (the total is fixed by the catalogue), and the text itself.
    private int shownFound = -1;
    private int shownCountLanguage = -1;
    private string? shownCountText;

    /// <summary>The slots still to light up in the running reveal; the last is the talent upgraded.</summary>
    [SceneRef] public readonly List<TalentElement> teaseOrder = [];
    public float teaseTimer;
    public int teaseCounter;

    private Routine? teaseRoutine;

    /// <summary>The upgrade button: a crystal and the price's coins buy a level of a talent picked at random.</summary>
    public void UpgradeTalent()
    {
        var game = GameManager.instance;
        if (GetAvailableUpgradeAmount(false) <= 0)
        {
            game.ShowPopUpMessage(SettingsManager.Text(TextKeys.TalentsCheckBack));
            return;
        }
        if (!CollectionManager.instance.ModifyAmount("Currency", -GetTalentUpgradePrice(), null))
        {
            return;
        }
        var audio = AudioManager.instance;
        audio.PlayRequestedClip(audio.purchaseSound, 0.5f);
        game.localSettings.SetInt(SettingsManager.tutorialPrefTalentUpgrade, 1);
        upgradeButton.SetActive(false);
        upgradeLocked.SetActive(false);
        upgrading.SetActive(true);

        var candidates = GetAvailableTalents();
        var chosen = candidates[Scene.Random.Range(0, candidates.Count)];
        var index = GetTalentIndex(chosen);
        SetTalentLevel(index, GetTalentLevel(chosen) + 1);
        var slots = Slots();
        var candidateSlots = new List<TalentElement>(candidates.Count);
        for (var i = 0; i < candidates.Count; i++)
        {
            candidateSlots.Add(slots[GetTalentIndex(candidates[i])]);
        }
        BuildTeaseOrder(candidateSlots, slots[index]);

        StopRoutine(teaseRoutine);
        teaseTimer = 0f;
        teaseCounter = 0;
        teaseRoutine = StartRoutine(Tease());
        NotiBallsManager.instance.UpdateNotiBalls();
    }

    /// <summary>
    /// Fills <see cref="teaseOrder"/>: nine of the candidate slots at random, never the same twice running and
    /// not the result just before it (while another is left), then the result.
    /// </summary>
    public void BuildTeaseOrder(IReadOnlyList<TalentElement> candidateSlots, TalentElement chosen)
    {
        teaseOrder.Clear();
        var rest = new List<TalentElement>(candidateSlots.Count);
        TalentElement? previous = null;
        for (var step = 0; step < teaseSteps; step++)
        {
            rest.Clear();
            rest.AddRange(candidateSlots);
            if (previous is not null)
            {
                rest.Remove(previous);
            }
            if (step == teaseSteps - 1 && rest.Count > 1)
            {
                rest.Remove(chosen);
            }
            previous = rest.Count == 0 ? chosen : rest[Scene.Random.Range(0, rest.Count)];
            teaseOrder.Add(previous);
        }
        teaseOrder.Add(chosen);
    }

    private IEnumerator Tease()
    {
        var audio = AudioManager.instance;
        while (teaseOrder.Count > 0)
        {
            var slot = teaseOrder[0];
            teaseOrder.RemoveAt(0);
            if (teaseCounter < audio.talentSounds.Count)
            {
                audio.PlayRequestedClip(audio.talentSounds[teaseCounter], 0.4f);
            }
            teaseCounter++;
            slot.starAnimations.Stop();
            if (teaseOrder.Count > 0)
            {
                slot.starAnimations.Play("TalentSlotTease");
                teaseTimer += 0.05f;
                yield return new WaitSeconds(teaseTimer);
                continue;
            }
            UpdateTalentsScreen(false);
            slot.starAnimations.Play("TalentSlotUpgrade");
            slot.upgradeEffect.SceneObject.SetActive(true);
            slot.upgradeEffect.Play("TalentUpgradeEffect");
            if (GameManager.instance.localSettings.GetInt(SettingsManager.tutorialPrefTalentTap) == 0)
            {
                slot.guideHand.SetActive(true);
            }
            audio.PlayRequestedClip(audio.talentUpgradeSound, 0.5f);
        }
    }

    /// <summary>Redraws every slot, the upgrade button or its locked look, and the found-crystals line.</summary>
    public void UpdateTalentsScreen(bool force)
    {
        StopRoutine(teaseRoutine);
        teaseRoutine = null;
        upgrading.SetActive(false);
        var talents = DefinitionsManager.instance.talents;
        var slots = Slots();
        var language = SettingsManager.instance.selectedLanguage;
        for (var i = 0; i < slots.Count && i < talents.Count; i++)
        {
            var talent = talents[i];
            var slot = slots[i];
            var level = GetTalentLevel(talent);
            slot.itemImage.Sprite = talent.talentImage;
            var name = talent.names[Math.Clamp(language, 0, talent.names.Count - 1)];
            // The screen is redrawn each time it comes into view: a name with its level is made again only
            // when the level or the language changed.
            if (!ReferenceEquals(slot.shownName, name) || slot.shownLevel != level
                || !string.Equals(slot.nameText.Content, slot.shownNameText, StringComparison.Ordinal))
            {
                slot.shownName = name;
                slot.shownLevel = level;
                slot.shownNameText = level > 0 ? name + " (" + level.ToString(CultureInfo.InvariantCulture) + ")" : name;
                slot.nameText.Content = slot.shownNameText;
            }
            slot.upgradeEffect.SceneObject.SetActive(false);
            if (level >= maxLevel)
            {
                slot.levelAmountText.Content = SettingsManager.Text(TextKeys.TalentsMax);
                slot.levelText.Content = "";
            }
            else
            {
                slot.levelAmountText.Content = level > 0 ? level.ToString(CultureInfo.InvariantCulture) : "";
                slot.levelText.Content = level > 0 ? SettingsManager.Text(TextKeys.TalentsLevel) : "";
            }
            slot.SetTargetFill(maxLevel > 0 ? Math.Min(1f, (float)level / maxLevel) : 0f, force);
        }
        var open = GetAvailableUpgradeAmount(false) > 0;
        upgradeButton.SetActive(open);
        upgradeLocked.SetActive(!open);
        if (open)
        {
            upgradePriceSlot.UpdateSlot("TalentUpgrade", purchaseType.Currency, GetTalentUpgradePrice());
        }
        var found = GetTotalCrystalAmount(true);
        if (found != shownFound || language != shownCountLanguage
            || !string.Equals(talentScreenCrystalCount.Content, shownCountText, StringComparison.Ordinal))
        {
            shownFound = found;
            shownCountLanguage = language;
            shownCountText = SettingsManager.Text(TextKeys.TalentsFound) + " " + FoundOfTotal();
            talentScreenCrystalCount.Content = shownCountText;
        }
    }

    /// <summary>The menu moves to its talents section.</summary>
    public void OpenTalentsScreen()
    {
        UpdateTalentsScreen(true);
        GameManager.instance.ShowMenuSection(MenuSections.Talents);
    }

    /// <summary>The menu goes home from the talents, refreshed with what the upgrades changed.</summary>
    public void CloseTalentsScreen()
    {
        GameManager.instance.ShowMenuSection(MenuSections.Home);
        GameManager.instance.OnEnterMenu();
    }

    /// <summary>The tooltip of the slot at <paramref name="index"/>: what the talent does, and how much it does now.</summary>
    public void ShowGuideForTalent(int index)
    {
        var talents = DefinitionsManager.instance.talents;
        if (index < 0 || index >= talents.Count)
        {
            return;
        }
        var game = GameManager.instance;
        var position = Vector2.Zero;
        // The tooltip hangs from the middle of its parent: place it by the slot's middle in that parent's layout.
        if (Slots()[index].SceneObject.GetComponent<UiRect>() is { } slot && game.toolTip.SceneObject.GetComponent<UiRect>()?.Parent is { } parent)
        {
            position = parent.WorldToLayout(slot.WorldRect.Center) - parent.LayoutRect.Center;
        }
        game.ShowToolTip(TalentDescription(talents[index]), position, new Vector2(0f, 200f));
    }

    /// <summary>What a talent does at its present level, in the selected language.</summary>
    public string TalentDescription(Talent talent)
    {
        var level = GetTalentLevel(talent);
        var n = (level * talent.statsPerTalentLevel).ToString(CultureInfo.InvariantCulture);
        var learned = level > 0;
        string T(TextKey key) => SettingsManager.Text(key);
        return talent.talentStat switch
        {
            statType.MiningSpeedPercentages => learned ? "+" + n + "% " + T(TextKeys.TalentMiningSpeed) : T(TextKeys.TalentMiningSpeedNone),
            statType.MovementSpeedPercentages => learned ? "+" + n + "% " + T(TextKeys.TalentMovementSpeed) : T(TextKeys.TalentMovementSpeedNone),
            statType.OreValueBonus => learned
                ? "+" + n + UtilitiesManager.GetTextSymbol("Currency") + " " + T(TextKeys.TalentOreValue)
                : T(TextKeys.TalentOreValueNone),
            statType.TicketCostDecreasedBy => learned
                ? T(TextKeys.TalentTicketCost) + " " + n + UtilitiesManager.GetTextSymbol("Ticket") + " " + T(TextKeys.TalentTicketCostLess)
                : T(TextKeys.TalentTicketCostNone),
            statType.VisibilityPercentages => learned ? "+" + n + "% " + T(TextKeys.TalentVisibility) : T(TextKeys.TalentVisibilityNone),
            statType.InventoryCapacity => learned ? "+" + n + " " + T(TextKeys.TalentCapacity) : T(TextKeys.TalentCapacityNone),
            _ => talent.talentStat.ToString(),
        };
    }

    /// <summary>The first tap on a slot showing the guide hand: the hint is not shown again.</summary>
    public void MarkSlotTapped() => GameManager.instance.localSettings.SetInt(SettingsManager.tutorialPrefTalentTap, 1);

    // Gathered again only when the holder's children change, as the screen is redrawn on every visit.
    private List<TalentElement> Slots()
    {
        var children = talentsHolder.Children;
        if (children.Count == slotsGatheredFrom && slotsGathered.Count > 0)
        {
            return slotsGathered;
        }
        slotsGathered.Clear();
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<TalentElement>() is { } slot)
            {
                slotsGathered.Add(slot);
            }
        }
        slotsGatheredFrom = children.Count;
        return slotsGathered;
    }

    [SceneRef] private readonly List<TalentElement> slotsGathered = [];
    private int slotsGatheredFrom = -1;
}
