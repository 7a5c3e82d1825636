/*
 * Joins the base URL and the machine-settings path during construction and exposes the full
 * address through a property.
 */
namespace Trovala.Platform.Apis;

/// <summary>The machine-settings extension's address; nothing sends it yet.</summary>
public sealed class GetMachineSettingsApi : BaseApi
{
    private string m_MachineSettingsPath = "/ext/machine/setting/get";

    public string MachineSettingsPath => m_MachineSettingsPath;

    protected override void Initialize()
    {
        base.Initialize();
        // Runs once, from the base constructor; a second run would prefix the domain twice.
        m_MachineSettingsPath = Domain + m_MachineSettingsPath;
    }
}
