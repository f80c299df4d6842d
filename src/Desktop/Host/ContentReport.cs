using Engine.Content;

namespace Desktop.Host;

/// <summary><c>--check-content [DIR]</c>: every error of the content folder, one a line, then a count; exit 1 if any.</summary>
static class ContentReport
{
    public static int Run(TextWriter output, string? folder = null)
    {
        string root;
        try { root = folder ?? ContentLibrary.Locate(); }
        catch (DirectoryNotFoundException e)
        {
            output.WriteLine($"error: {e.Message}");
            return 1;
        }
        var report = ContentValidation.Run(root);
        foreach (var error in report.Errors) output.WriteLine($"error: {error}");
        foreach (var warning in report.Warnings) output.WriteLine($"warning: {warning}");
        output.WriteLine($"content: {report.Files} files in {root}, {report.Errors.Count} errors, {report.Warnings.Count} warnings");
        return report.Errors.Count > 0 ? 1 : 0;
    }
}
