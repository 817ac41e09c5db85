using Engine.Widgets;

namespace Game;

// Panel visibility, selection highlight, toasts and the error reporter.
public partial class denglu
{
    public void Pane_dis(Button button, int sz) => throw new NotImplementedException();

    public void Pane_image_dis(Image image, int sz) => throw new NotImplementedException();

    public void Pane_text_dis(Label label, int sz) => throw new NotImplementedException();

    public void Pane_input_dis(InputField input, int sz) => throw new NotImplementedException();

    public void heibai(Button button, int sz) => throw new NotImplementedException();

    public void heibai_sz(List<Button> buttons, int n) => throw new NotImplementedException();

    public void heibai_image_sz(List<Image> images, int n) => throw new NotImplementedException();

    /// <summary>Shows one toast.</summary>
    public void text_dis_f(string str) => throw new NotImplementedException(str);
}
