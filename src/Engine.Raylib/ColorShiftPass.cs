using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Translucent fills of the whole canvas among the moving commands (a popup's dimmed backdrops while they fade) are
/// not blended over the window: each is a scale and an offset of every colour under it (<see cref="ColorShift"/>),
/// so the cached picture is copied with the shift of them all and the moving commands under a fill are drawn
/// through a shader that shifts their colours the same way.
/// </summary>
internal sealed class ColorShiftPass : IDisposable
{
    private const string ShiftShaderCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 keep;
        uniform vec3 add;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(color.rgb * keep + add, color.a);
        }
        """;

    private readonly DrawRecorder _recorder;
    private readonly CommandPainter _painter;
    private readonly List<ColorShift?> _shifts = [];
    private Shader? _shiftShader;
    private int _keepLocation = -1;
    private int _addLocation = -1;

    public ColorShiftPass(DrawRecorder recorder, CommandPainter painter)
    {
        _recorder = recorder;
        _painter = painter;
    }

    /// <summary>
    /// This frame's shift of each command after the cached ones, in order: null for a fill left out. Empty when
    /// the frame drew nothing from the cache.
    /// </summary>
    public IReadOnlyList<ColorShift?> Shifts => _shifts;

    /// <summary>Forgets the last frame's shifts: what the fills shift is this frame's only.</summary>
    public void Clear() => _shifts.Clear();

    /// <summary>
    /// Finds the plain translucent fills of the whole canvas among the commands drawn after the cached ones (a
    /// popup's dimmed backdrops while they fade) and works out, for each other command, the colour shift of the
    /// fills over it. Drawn with that shift, and the cached picture with the shift of them all, the fills need not
    /// be blended over the whole window. Without the shader that shifts colours, only the fills right after the
    /// cached commands are taken so. Returns the shift of the cached picture.
    /// </summary>
    public ColorShift PlanFills(int from)
    {
        IReadOnlyList<DrawCommand> commands = _recorder.Commands;
        _shifts.Clear();
        bool shiftLive = ShiftShader() is not null;
        int last = from - 1;
        for (int i = from; i < commands.Count; i++)
        {
            if (IsWholeCanvasFill(commands[i]) && (shiftLive || last == i - 1))
            {
                last = i;
            }
        }

        var shift = ColorShift.Identity;
        for (int i = commands.Count - 1; i >= from; i--)
        {
            if (i <= last && IsWholeCanvasFill(commands[i]))
            {
                Raylib_cs.Color color = CommandPainter.ToRaylib(commands[i].Color);
                shift = ColorShift.OfFill(new Vector3(color.R, color.G, color.B) / 255f, color.A / 255f).Then(shift);
                _shifts.Add(null);
            }
            else
            {
                _shifts.Add(i < last ? shift : ColorShift.Identity);
            }
        }

        _shifts.Reverse();
        return shift;
    }

    /// <summary>Draws commands [from, to) as <see cref="PlanFills"/> planned them: fills left out, the rest in runs of one shift.</summary>
    public void Replay(int from, int to)
    {
        IReadOnlyList<DrawCommand> commands = _recorder.Commands;
        int start = from;
        while (start < to)
        {
            ColorShift? shift = _shifts[start - from];
            int end = start + 1;
            while (end < to && _shifts[end - from] == shift)
            {
                end++;
            }

            if (shift is ColorShift run)
            {
                if (run.IsIdentity)
                {
                    _painter.Replay(commands, start, end);
                }
                else
                {
                    BeginShift(ShiftShader()!.Value, run);
                    _painter.Replay(commands, start, end);
                    RL.EndShaderMode();
                }
            }

            start = end;
        }
    }

    /// <summary>
    /// The cached picture copied into the canvas with its colours shifted, in one pass: through the colour-shift
    /// shader, or without it the target cleared to the shift's offset and the picture scaled and added over it.
    /// </summary>
    public void DrawCache(CachedCompositor cache, int width, int height, ColorShift shift)
    {
        Letterbox target = _painter.Target;
        if (target.X > 0f || target.Y > 0f)
        {
            // The bars beside the canvas stay as the cache has them.
            cache.DrawCache(width, height);
        }

        Rlgl.DrawRenderBatchActive();
        _painter.ApplyScissor(new RectF(0f, 0f, Letterbox.CanvasWidth, Letterbox.CanvasHeight));
        var picture = new Rectangle(0f, 0f, width, -height);
        if (ShiftShader() is Shader shader)
        {
            // Through the shader the shift is worked out once, in full precision, as blending the fills would.
            Rlgl.SetBlendFactors(1, 0, 0x8006);
            RL.BeginBlendMode(BlendMode.Custom);
            BeginShift(shader, shift);
            RL.DrawTextureRec(cache.Picture, picture, Vector2.Zero, Raylib_cs.Color.White);
            RL.EndShaderMode();
        }
        else
        {
            RL.ClearBackground(new Raylib_cs.Color(CommandPainter.Channel(shift.Add.X), CommandPainter.Channel(shift.Add.Y), CommandPainter.Channel(shift.Add.Z), (byte)0));
            Rlgl.SetBlendFactors(1, 1, 0x8006);
            RL.BeginBlendMode(BlendMode.Custom);
            RL.DrawTextureRec(cache.Picture, picture, Vector2.Zero, new Raylib_cs.Color(CommandPainter.Channel(shift.Keep.X), CommandPainter.Channel(shift.Keep.Y), CommandPainter.Channel(shift.Keep.Z), (byte)255));
        }

        RL.EndBlendMode();
        RL.EndScissorMode();
    }

    public void Dispose()
    {
        if (_shiftShader is { Id: not 0 } shader)
        {
            RL.UnloadShader(shader);
        }

        _shiftShader = null;
    }

    private static bool IsWholeCanvasFill(in DrawCommand command)
        => command is { Kind: DrawCommandKind.Quad, Texture: null, Clip: null }
            && command.TopLeft.X == command.BottomLeft.X && command.TopRight.X == command.BottomRight.X
            && command.TopLeft.Y == command.TopRight.Y && command.BottomLeft.Y == command.BottomRight.Y
            && command.Bounds.X <= 0f && command.Bounds.Y <= 0f
            && command.Bounds.XMax >= Letterbox.CanvasWidth && command.Bounds.YMax >= Letterbox.CanvasHeight;

    /// <summary>Whether colours can be shifted as they are drawn (the shader compiled).</summary>
    public bool CanShift => ShiftShader() is not null;

    /// <summary>Draws what <paramref name="draw"/> draws with its colours shifted; needs <see cref="CanShift"/> unless the shift is none.</summary>
    public void Shifted(ColorShift shift, Action draw)
    {
        if (shift.IsIdentity)
        {
            draw();
            return;
        }

        BeginShift(ShiftShader() ?? throw new InvalidOperationException("Colours cannot be shifted without the colour-shift shader."), shift);
        draw();
        RL.EndShaderMode();
    }

    private void BeginShift(Shader shader, ColorShift shift)
    {
        RL.BeginShaderMode(shader);
        RL.SetShaderValue(shader, _keepLocation, shift.Keep, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _addLocation, shift.Add, ShaderUniformDataType.Vec3);
    }

    /// <summary>The default fragment shader with the colour shift of the fills over what it draws; null where it cannot be compiled.</summary>
    private Shader? ShiftShader()
    {
        if (_shiftShader is null)
        {
            Shader shader = RL.LoadShaderFromMemory(null, ShiftShaderCode);
            _keepLocation = RL.GetShaderLocation(shader, "keep");
            _addLocation = RL.GetShaderLocation(shader, "add");
            bool usable = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && _keepLocation >= 0 && _addLocation >= 0;
            _shiftShader = usable ? shader : default(Shader);
            if (!usable)
            {
                Log.Warning("The colour-shift shader could not be compiled; fades over moving things are blended as they are drawn.");
            }
        }

        return _shiftShader.Value.Id == 0 ? null : _shiftShader;
    }
}
