namespace Duettia.Tests;

public class MenuSmoke
{
    [Fact]
    public void App_starts_on_the_menu()
    {
        var app = AppHost.Start();
        Assert.True(app.Node("Canvas/ManePanel").ActiveInTree);
        app.Advance(1);
        Assert.Equal("Name test", app.Host.Text("Canvas/ManePanel/FirstTestButton/Caption"));
    }
}
