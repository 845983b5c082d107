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

    /// <exception cref="LocalizationResourceException">A source had to be made and its resource does not load.</exception>
    public static DLocalizationManager Instance
    {
        get
        {
            var session = GameSession.Running;
            // A source of an earlier scene (destroyed) counts as absent.
            var instance = session.Texts;
            if (!instance.Exists()) session.Texts = instance = session.Runtime.FindObjectOfType<DLocalizationManager>();
            if (instance is null)
            {
                session.Texts = instance = session.Runtime.CreateObject(AutoObjectName).AddComponent<DLocalizationManager>();
                instance.resource = GlobalResource;
                instance.runtimeLanguageDefinition = true;
                instance.Init();
            }
            return instance;
        }
    }
}
