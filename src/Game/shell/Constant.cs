/*
 * Groups fixed values by use in nested static classes. Nearly all are compile-time constants; the
 * layer ids are instead looked up from their names at run time.
 */
namespace Trovala.Shell;

/// <summary>The shell's own constants: asset load priorities, layers, setting keys and sound group names.</summary>
public static class Constant
{
    /// <summary>Load priority per kind of asset; the resource component loads higher numbers first.</summary>
    public static class AssetPriority
    {
        /// <summary>
        /// Config, data table and dictionary assets share the top value of 100, ahead of items at
        /// 70, and scenes come last at 0.
        /// </summary>
        public const int ConfigAsset = 100;
        public const int DataTableAsset = 100;
        public const int DictionaryAsset = 100;
        public const int FontAsset = 50;
        public const int MusicAsset = 20;
        public const int SceneAsset = 0;
        public const int SoundAsset = 30;
        public const int UIFormAsset = 50;
        public const int UISoundAsset = 30;
        public const int ItemAsset = 70;
    }

    public static class Layer
    {
        public const string DefaultLayerName = "Default";
        public const string UILayerName = "UI";
        public const string TargetableObjectLayerName = "Targetable Object";

        /// <summary>
        /// Looked up once, when Layer's static fields are initialised, and kept from then on; a
        /// layer name must therefore be known to LayerIds by that time.
        /// </summary>
        public static readonly int DefaultLayerId = LayerIds.NameToLayer(DefaultLayerName);
        public static readonly int UILayerId = LayerIds.NameToLayer(UILayerName);
        public static readonly int TargetableObjectLayerId = LayerIds.NameToLayer(TargetableObjectLayerName);
    }

    public static class Setting
    {
        public const string Language = "Setting.Language";
        /// <summary>
        /// A format string whose {0} takes a sound group name: "Music" gives "Setting.MusicMuted",
        /// the same key as MusicMuted below. Changing one without the other would split a setting
        /// across two keys.
        /// </summary>
        public const string SoundGroupMuted = "Setting.{0}Muted";
        public const string SoundGroupVolume = "Setting.{0}Volume";
        public const string MusicMuted = "Setting.MusicMuted";
        public const string MusicVolume = "Setting.MusicVolume";
        public const string UISoundMuted = "Setting.UISoundMuted";
        public const string UISoundVolume = "Setting.UISoundVolume";
    }

    public static class SoundGroupName
    {
        /// <summary>
        /// Put into the setting formats above, these names become part of the keys, so renaming a
        /// group also changes where its mute and volume are looked up.
        /// </summary>
        public const string Music = "Music";
        public const string Sound = "Sound";
        public const string UISound = "UISound";
    }
}
