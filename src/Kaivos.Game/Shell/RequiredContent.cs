using Kaivos.Engine.Content;

namespace Kaivos.Game.Shell;

/// <summary>
/// The sprites and music the game's own code asks for by name. They are checked as soon as the
/// content is loaded, so a content folder without one of them stops start-up with the file named, rather
/// than failing halfway through building a screen or staying silent where music belongs. Names that the
/// data files give (a biome's rock sprite, the sound of each moment) are checked by the catalogue's own loader.
/// </summary>
public static class RequiredContent
{
    /// <summary>Sprites by the art file that ships them; a sprite may move to another art file, it only has to exist.</summary>
    public static readonly (string File, string[] Names)[] Sprites =
    [
        ("art/blocks.art", ["block", "block_b", "block_c", "block_top", "ore_copper", "background"]),
        ("art/competition.art", ["icon_trophy"]),
        ("art/settings.art", ["music_note", "flag_fi", "flag_en"]),
        ("art/controls.art", ["ring", "hand", "car", "minecart"]),
        ("art/fx.art", ["cloud_a", "cloud_b", "cloud_c", "explosion_1", "explosion_2", "explosion_3", "drill_bit"]),
        ("art/gear.art", ["worn_tool_pickaxe_4"]),
        ("art/chests.art", ["chest_gold"]),
        ("art/liquids.art", ["liquid_lava"]),
        // The map's pictures are asked for by the biome's position, so every one of the ten is named here.
        ("art/map.art", ["map_tunnel_surface", "map_tunnel_full", "map_tunnel_end", "map_biome_0", "map_biome_1", "map_biome_2", "map_biome_3",
            "map_biome_4", "map_biome_5", "map_biome_6", "map_biome_7", "map_biome_8", "map_biome_9"]),
        ("art/items.art", ["item_bag", "spikes", "item_bag_3"]),
        ("art/talents.art", ["talent_strong_arms", "talent_quick_feet", "talent_keen_eyes", "talent_deep_pockets", "talent_prospecting",
            "talent_haggling", "talent_treasure_sense", "talent_tough_skin"]),
        ("art/miner.art", ["miner_head", "miner_body", "miner_shoe", "miner_hand"]),
        ("art/ui.art", ["icon_diamond", "icon_coin", "icon_ticket", "icon_crystal", "icon_bomb", "icon_dynamite", "icon_drill", "icon_hammer", "heart", "panel", "panel_shadow", "button",
            "bar_back", "bar_fill", "white", "empty", "circle", "spinner_pointer", "icon_home", "icon_lock"]),
        ("art/world.art", ["block_edge", "fillet_tl", "fillet_tr", "fillet_bl", "fillet_br", "block_shade", "crack", "ore_glow",
            "block_mid", "surface_grass", "rock", "rail", "rail_leg_l", "rail_leg_r", "band_border", "hp_back", "hp_fill", "pot_a", "pot_b",
            "pot_c", "coin_pile_a", "coin_pile_b", "chest_world", "crystal_world", "liquid", "walk_top", "sky"]),
    ];

    /// <summary>The menu and surface theme, then the theme of each family of biomes below it, one file each under music/.</summary>
    public static readonly string[] Music = ["surface", "underground", "glacier", "jungle", "temple", "depths"];

    /// <summary>The theme each biome level plays, from the surface (level 0) down; a family of biomes shares one.</summary>
    public static readonly string[] BiomeMusic =
        ["surface", "underground", "underground", "glacier", "jungle", "temple", "temple", "depths", "depths", "depths"];

    /// <summary>Throws a <see cref="ContentException"/> naming the file of the first name the content lacks.</summary>
    public static void Check(ContentLibrary content)
    {
        foreach (var (file, names) in Sprites)
        {
            foreach (var name in names)
            {
                if (!content.Atlas.Contains(name))
                {
                    throw new ContentException(file, 0, $"no sprite '{name}' here or in any other art file, and the game draws it");
                }
            }
        }
        foreach (var name in Music)
        {
            if (!content.Music.ContainsKey(name))
            {
                throw new ContentException($"{ContentLibrary.MusicFolder}/{name}.music", 0, "file not found, and the game plays this music");
            }
        }
    }
}
