using Trovala.Shell;
using Trovala.Shell.Procedures;

namespace Trovala.Tests.Procedures;

[Collection(ProcessSingletons.Name)]
public sealed class StartupPathTests
{
    [Fact]
    public async Task A_new_guest_goes_from_launch_through_the_package_path_and_the_sign_in_form_to_the_lobby()
    {
        await using var rig = await StartupRig.StartAsync();
        rig.ReachLobbyAsGuest();

        Assert.Equal(
            ["ProcedureLaunch", "ProcedureSplash", "ProcedureGetSSettings", "ProcedureInitResources", "ProcedurePreload",
             "ProcedureLogin", "ProcedureGetData", "ProcedureCheckPlayerResource", "ProcedureEnterLobby", "ProcedureLobby"],
            rig.Visited);
    }
}
