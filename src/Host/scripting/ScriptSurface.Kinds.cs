using System.Collections.Specialized;
using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Lua;
using Engine.Platform;
using Engine.Skeleton;
using Engine.Tweening;
using Engine.UI;

// Engine and package types with prepared bindings, one list per kind of the scripting interface. Each list
// is registered by ScriptSurface; a new type of a kind goes on its kind's list (and off that kind's
// "not yet in the engine" names in ScriptSurface).

[LuaBind(typeof(SceneObject))]
[LuaBind(typeof(Transform))]
[LuaBind(typeof(RectTransform))]
[LuaBind(typeof(Component))]
[LuaBind(typeof(EngineObject))]
[LuaBind(typeof(Asset))]
[LuaBind(typeof(SceneFile))]
[LuaBind(typeof(SceneLoading))]
[LuaBind(typeof(SceneRecord))]
[LuaBind(typeof(SceneLoadMode))]
internal static partial class SceneStructureBindings;

[LuaBind(typeof(Vector2))]
[LuaBind(typeof(Vector3))]
[LuaBind(typeof(Vector4))]
[LuaBind(typeof(UIRect))]
[LuaBind(typeof(Color))]
[LuaBind(typeof(RectOffset))]
[LuaBind(typeof(Bounds))]
[LuaBind(typeof(Color32))]
[LuaBind(typeof(Engine.Physics.LayerMask))]
internal static partial class ValueTypeBindings;

[LuaBind(typeof(Camera2D))]
[LuaBind(typeof(Canvas))]
[LuaBind(typeof(GroupOpacity))]
[LuaBind(typeof(Mesh))]
[LuaBind(typeof(MeshRenderer))]
[LuaBind(typeof(WorldRenderer))]
[LuaBind(typeof(Texture))]
[LuaBind(typeof(Sprite))]
[LuaBind(typeof(SpriteRenderer))]
[LuaBind(typeof(Material))]
[LuaBind(typeof(Shader))]
[LuaBind(typeof(BlendKind))]
[LuaBind(typeof(RenderTexture))]
[LuaBind(typeof(SpriteAtlas))]
[LuaBind(typeof(SpriteMask))]
[LuaBind(typeof(MeshCombiner))]
[LuaBind(typeof(CombineInstance))]
internal static partial class RenderingBindings;

[LuaBind(typeof(Engine.Particles.ParticleSystem))]
[LuaBind(typeof(Engine.Particles.ParticleSystemRenderer))]
[LuaBind(typeof(Engine.Particles.ParticleShape))]
[LuaBind(typeof(Engine.Particles.Gradient))]
internal static partial class ParticleBindings;

[LuaBind(typeof(Engine.Animation.Animator))]
[LuaBind(typeof(Engine.Animation.AnimationCurve))]
internal static partial class AnimationBindings;

[LuaBind(typeof(Engine.Audio.AudioClip))]
[LuaBind(typeof(Engine.Audio.AudioSource))]
internal static partial class AudioBindings;

[LuaBind(typeof(Engine.Physics.BoxCollider))]
internal static partial class PhysicsBindings;

[LuaBind(typeof(Engine.Audio.StudioSystem))]
[LuaBind(typeof(Engine.Audio.AudioBus))]
[LuaBind(typeof(Engine.Audio.EventInstance))]
[LuaBind(typeof(Engine.Audio.EventEmitter))]
[LuaBind(typeof(Engine.Audio.EventListener))]
[LuaBind(typeof(Engine.Audio.RuntimeManager))]
[LuaBind(typeof(Engine.Audio.AudioResult))]
[LuaBind(typeof(Engine.Audio.StopMode))]
internal static partial class AudioMiddlewareBindings;

// Engine types scripts use beside the kinds above (their companions: enumerations, records, helpers; and
// what the boot's scripts reach in their first frame, prepared so that no call is compiled at the start).
[LuaBind(typeof(InputState))]
[LuaBind(typeof(KeyCode))]
[LuaBind(typeof(AppPaths))]
[LuaBind(typeof(MaskInteraction))]
[LuaBind(typeof(Engine.Particles.UIParticleRenderer))]
[LuaBind(typeof(Engine.Particles.ShapeType))]
[LuaBind(typeof(Engine.Particles.SimulationSpace))]
[LuaBind(typeof(Engine.Particles.GradientKey))]
[LuaBind(typeof(Engine.Animation.AnimatorStateInfo))]
[LuaBind(typeof(Engine.Animation.Keyframe))]
[LuaBind(typeof(Engine.Animation.WrapMode))]
[LuaBind(typeof(Engine.Animation.AnimationClip))]
[LuaBind(typeof(Engine.Animation.AnimatorController))]
[LuaBind(typeof(Engine.Audio.PlaybackState))]
[LuaBind(typeof(Engine.Audio.EventDescription))]
[LuaBind(typeof(Engine.Physics.Physics))]
[LuaBind(typeof(Engine.Physics.Ray))]
[LuaBind(typeof(Engine.Physics.RaycastHit))]
internal static partial class CompanionBindings;

[LuaBind(typeof(Button))]
[LuaBind(typeof(Image))]
[LuaBind(typeof(ImageType))]
[LuaBind(typeof(TextLabel))]
[LuaBind(typeof(FontAsset))]
[LuaBind(typeof(Alignment))]
[LuaBind(typeof(Slider))]
[LuaBind(typeof(ScrollView))]
[LuaBind(typeof(RectMask))]
[LuaBind(typeof(Graphic))]
[LuaBind(typeof(Selectable))]
[LuaBind(typeof(HorizontalLayout))]
[LuaBind(typeof(VerticalLayout))]
[LuaBind(typeof(GridLayout))]
[LuaBind(typeof(LayoutElement))]
[LuaBind(typeof(ContentSizeFitter))]
[LuaBind(typeof(InputField))]
[LuaBind(typeof(Dropdown))]
[LuaBind(typeof(Scrollbar))]
[LuaBind(typeof(Toggle))]
[LuaBind(typeof(ToggleGroup))]
[LuaBind(typeof(Outline))]
[LuaBind(typeof(GraphicRaycaster))]
[LuaBind(typeof(CanvasScaler))]
[LuaBind(typeof(LayoutRebuilder))]
internal static partial class UIWidgetBindings;

[LuaBind(typeof(PointerEventData))]
[LuaBind(typeof(AxisEventData))]
[LuaBind(typeof(UIEventData))]
[LuaBind(typeof(UIEventSystem))]
[LuaBind(typeof(RaycastResult))]
[LuaBind(typeof(UIEventExecution))]
internal static partial class UIEventBindings;

[LuaBind(typeof(Engine.Input.Input))]
[LuaBind(typeof(TouchPhase))]
[LuaBind(typeof(Clock))]
[LuaBind(typeof(Screen))]
internal static partial class InputTimeScreenBindings;

[LuaBind(typeof(EngineRuntime))]
[LuaBind(typeof(PlatformKind))]
[LuaBind(typeof(DeviceFacts))]
[LuaBind(typeof(DeviceLanguage))]
[LuaBind(typeof(EngineLog))]
internal static partial class ApplicationBindings;

[LuaBind(typeof(PreferenceStore))]
[LuaBind(typeof(PackagedResources))]
[LuaBind(typeof(AssetArchive))]
[LuaBind(typeof(ArchiveManifest))]
[LuaBind(typeof(ArchiveLoadRequest))]
[LuaBind(typeof(AsyncOperation))]
internal static partial class StorageBindings;

[LuaBind(typeof(WebRequest))]
[LuaBind(typeof(DownloadHandler))]
[LuaBind(typeof(UploadHandler))]
[LuaBind(typeof(NetworkReachability))]
[LuaBind(typeof(NetworkStatus))]
internal static partial class NetworkingBindings;

[LuaBind(typeof(WebSocketConnection))]
internal static partial class WebSocketBindings;

[LuaBind(typeof(List<int>))]
[LuaBind(typeof(List<string>))]
[LuaBind(typeof(List<RaycastResult>))]
[LuaBind(typeof(List<Dictionary<string, object>>))]
[LuaBind(typeof(NameValueCollection))]
[LuaBind(typeof(DateTime))]
[LuaBind(typeof(Stopwatch))]
[LuaBind(typeof(ZipArchive))]
[LuaBind(typeof(ZipArchiveEntry))]
[LuaBind(typeof(ZipArchiveMode))]
[LuaBind(typeof(File))]
[LuaBind(typeof(Directory))]
[LuaBind(typeof(FileMode))]
[LuaBind(typeof(FileAccess))]
[LuaBind(typeof(MemoryStream))]
internal static partial class StandardLibraryBindings;

[LuaBind(typeof(Tween))]
[LuaBind(typeof(ValueTween<float>))]
[LuaBind(typeof(ValueTween<Vector2>))]
[LuaBind(typeof(ValueTween<Vector3>))]
[LuaBind(typeof(ValueTween<Color>))]
[LuaBind(typeof(Sequence))]
[LuaBind(typeof(Tweens))]
[LuaBind(typeof(TweenOptions))]
[LuaBind(typeof(Ease))]
[LuaBind(typeof(LoopMode))]
[LuaBind(typeof(PathType))]
[LuaBind(typeof(TweenShortcuts))]
internal static partial class TweeningBindings;

[LuaBind(typeof(Skeleton))]
[LuaBind(typeof(Bone))]
[LuaBind(typeof(Slot))]
[LuaBind(typeof(SkeletonAnimationClip))]
[LuaBind(typeof(AnimationState))]
[LuaBind(typeof(TrackEntry))]
[LuaBind(typeof(SkeletonRenderer))]
[LuaBind(typeof(SkeletonData))]
[LuaBind(typeof(SkeletonDataAsset))]
[LuaBind(typeof(BoneData))]
internal static partial class SkeletonBindings;

[LuaBind(typeof(HorizontalRecyclingList))]
[LuaBind(typeof(VerticalRecyclingList))]
internal static partial class RecyclingListBindings;

[LuaBind(typeof(RichTextLabel))]
[LuaBind(typeof(RichInputField))]
[LuaBind(typeof(RichFontAsset))]
[LuaBind(typeof(RichColorGradient))]
[LuaBind(typeof(RichTextSettings))]
[LuaBind(typeof(RichSpriteAsset))]
[LuaBind(typeof(RichTextParser))]
internal static partial class RichTextBindings;

[LuaBind(typeof(CrashReportAgent))]
internal static partial class CrashReportingBindings;

[LuaBind(typeof(PresetProperties))]
internal static partial class ProductAnalyticsBindings;

[LuaBind(typeof(ChannelSdk))]
internal static partial class ChannelSdkBindings;
