using GameEngine;

namespace BoatGame.Localization;

/// <summary>
/// The global text source, reading the "Localization" resource. Found in the loaded scenes, or made on first use as
/// "Auto_DLocalizationManager" in the active scene (not kept across loads, so each scene gets its own).
/// </summary>
public sealed class DLocalizationManager : DTextSource
{
    public const string AutoObjectName = "Auto_DLocalizationManager";
    public const string GlobalResource = "Localization";

    private static DLocalizationManager? instance;

    /// <exception cref="LocalizationResourceException">A source had to be made and its resource does not load.</exception>
    public static DLocalizationManager Instance
    {
        get
        {
            var rt = Runtime.Current ?? throw new InvalidOperationException("no runtime to hold the localization manager");
            // A source of an earlier scene (destroyed) or of an earlier runtime counts as absent.
            if (!instance.Exists() || instance!.runtime != rt)
                instance = rt.FindObjectOfType<DLocalizationManager>();
            if (instance is null)
            {
                instance = rt.CreateObject(AutoObjectName).AddComponent<DLocalizationManager>();
                instance.resource = GlobalResource;
                instance.runtimeLanguageDefinition = true;
                instance.Init();
            }
            return instance;
        }
    }
}
