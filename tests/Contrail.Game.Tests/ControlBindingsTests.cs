/*
 * Compares the text generated from ControlBindings with docs/controls.md and with the rows
 * themselves, so a changed key that is not carried through to the document or to a row's wording
 * fails here.
 */
using Contrail.Game.UI;
using Contrail.Platform.Input;

namespace Contrail.Game.Tests;

/// <summary>The binding table, the pause panel's help and the controls document say the same.</summary>
public class ControlBindingsTests
{
    private static string ControlsDocument()
    {
        // The tests run from a build output folder, so the search climbs from there until a parent
        // holds the document.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "docs", "controls.md");
            // Line endings are evened out because the table is looked for as one exact block of
            // several lines.
            if (File.Exists(path)) return File.ReadAllText(path).Replace("\r\n", "\n", StringComparison.Ordinal);
        }
        throw new FileNotFoundException("docs/controls.md was not found above the test's folder.");
    }

    [Fact]
    public void The_controls_document_holds_the_binding_table_as_the_game_has_it()
    {
        Assert.Contains(ControlBindings.MarkdownTable(), ControlsDocument(), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_row_names_each_of_its_keys_and_the_help_has_a_line_per_row()
    {
        foreach (ControlRow row in ControlBindings.Rows)
        {
            Assert.NotEmpty(row.Bindings);
            foreach (InputBinding binding in row.Bindings)
                foreach (Key key in binding.Keys)
                    Assert.True(row.Keyboard.Contains(ControlBindings.KeyName(key), StringComparison.Ordinal), $"'{row.Action}' does not name {key} in \"{row.Keyboard}\"");
        }
        string[] help = ControlBindings.HelpText().Split('\n');
        // An extra line break at the end of the help would add an empty entry and fail this count.
        Assert.Equal(ControlBindings.Rows.Count, help.Length);
        Assert.Contains("Pause / resume: P or Escape; gamepad Start", help);
    }
}
