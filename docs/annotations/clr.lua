---@meta
-- Annotations of the host types scripts reach under CLR, for the Lua language server.
-- Generated from the prepared-binding list (see docs/reference); do not edit by hand.
-- A type T has two classes: CLR.T, its type table (constructors, static members), and T, its objects.

---@class CLR
---@field AnalyticsHelper CLR.AnalyticsHelper
---@field AntiAddictionResult CLR.AntiAddictionResult
---@field AssetBundleFileStream CLR.AssetBundleFileStream
---@field AssetBundleHelper CLR.AssetBundleHelper
---@field CSElementPatternHelper CLR.CSElementPatternHelper
---@field CSMatchPatternInfo CLR.CSMatchPatternInfo
---@field ChannelSdk CLR.ChannelSdk
---@field CopyToClipboard CLR.CopyToClipboard
---@field CrashReportAgent CLR.CrashReportAgent
---@field Crypt CLR.Crypt
---@field CurveAsset CLR.CurveAsset
---@field Engine CLR.Engine
---@field EngineObjectExtention CLR.EngineObjectExtention
---@field EventHelper CLR.EventHelper
---@field FileSystem CLR.FileSystem
---@field GameCoreConfig CLR.GameCoreConfig
---@field GameText CLR.GameText
---@field GatrixAgent CLR.GatrixAgent
---@field Hubkit CLR.Hubkit
---@field LoadingProgress CLR.LoadingProgress
---@field LuaBeginDragHandler CLR.LuaBeginDragHandler
---@field LuaBehaviourHelper CLR.LuaBehaviourHelper
---@field LuaBehaviourManager CLR.LuaBehaviourManager
---@field LuaCancelHandler CLR.LuaCancelHandler
---@field LuaCanvasRaycastFilter CLR.LuaCanvasRaycastFilter
---@field LuaDeselectHandler CLR.LuaDeselectHandler
---@field LuaDragHandler CLR.LuaDragHandler
---@field LuaDropHandler CLR.LuaDropHandler
---@field LuaEndDragHandler CLR.LuaEndDragHandler
---@field LuaInitializePotentialDragHandler CLR.LuaInitializePotentialDragHandler
---@field LuaManager CLR.LuaManager
---@field LuaMoveHandler CLR.LuaMoveHandler
---@field LuaPointerClickHandler CLR.LuaPointerClickHandler
---@field LuaPointerDownHandler CLR.LuaPointerDownHandler
---@field LuaPointerEnterHandler CLR.LuaPointerEnterHandler
---@field LuaPointerExitHandler CLR.LuaPointerExitHandler
---@field LuaPointerUpHandler CLR.LuaPointerUpHandler
---@field LuaScrollHandler CLR.LuaScrollHandler
---@field LuaSelectHandler CLR.LuaSelectHandler
---@field LuaSubmitHandler CLR.LuaSubmitHandler
---@field LuaUpdateSelectedHandler CLR.LuaUpdateSelectedHandler
---@field PolicyHelper CLR.PolicyHelper
---@field PresetProperties CLR.PresetProperties
---@field RaycastWithHit CLR.RaycastWithHit
---@field ShowAdResult CLR.ShowAdResult
---@field SingleDirectionScrollView CLR.SingleDirectionScrollView
---@field System CLR.System
---@field Verdo CLR.Verdo

---@class CLR.Engine
---@field Animation CLR.Engine.Animation
---@field AppPaths CLR.Engine.AppPaths
---@field ArchiveLoadRequest CLR.Engine.ArchiveLoadRequest
---@field ArchiveManifest CLR.Engine.ArchiveManifest
---@field Asset CLR.Engine.Asset
---@field AssetArchive CLR.Engine.AssetArchive
---@field AsyncOperation CLR.Engine.AsyncOperation
---@field Audio CLR.Engine.Audio
---@field Bounds CLR.Engine.Bounds
---@field Clock CLR.Engine.Clock
---@field Color CLR.Engine.Color
---@field Color32 CLR.Engine.Color32
---@field Component CLR.Engine.Component
---@field DownloadHandler CLR.Engine.DownloadHandler
---@field Drawing CLR.Engine.Drawing
---@field EngineLog CLR.Engine.EngineLog
---@field EngineObject CLR.Engine.EngineObject
---@field EngineRuntime CLR.Engine.EngineRuntime
---@field FontAsset CLR.Engine.FontAsset
---@field Input CLR.Engine.Input
---@field Lua CLR.Engine.Lua
---@field NetworkReachability CLR.Engine.NetworkReachability
---@field NetworkStatus CLR.Engine.NetworkStatus
---@field PackagedResources CLR.Engine.PackagedResources
---@field Particles CLR.Engine.Particles
---@field Physics CLR.Engine.Physics
---@field Platform CLR.Engine.Platform
---@field PreferenceStore CLR.Engine.PreferenceStore
---@field RectOffset CLR.Engine.RectOffset
---@field RectTransform CLR.Engine.RectTransform
---@field SceneFile CLR.Engine.SceneFile
---@field SceneLoadMode CLR.Engine.SceneLoadMode
---@field SceneLoading CLR.Engine.SceneLoading
---@field SceneObject CLR.Engine.SceneObject
---@field SceneRecord CLR.Engine.SceneRecord
---@field Skeleton CLR.Engine.Skeleton
---@field Texture CLR.Engine.Texture
---@field Transform CLR.Engine.Transform
---@field Tweening CLR.Engine.Tweening
---@field UI CLR.Engine.UI
---@field UIRect CLR.Engine.UIRect
---@field UploadHandler CLR.Engine.UploadHandler
---@field WebRequest CLR.Engine.WebRequest
---@field WebSocketConnection CLR.Engine.WebSocketConnection

---@class CLR.Engine.Animation
---@field AnimationClip CLR.Engine.Animation.AnimationClip
---@field AnimationCurve CLR.Engine.Animation.AnimationCurve
---@field Animator CLR.Engine.Animation.Animator
---@field AnimatorController CLR.Engine.Animation.AnimatorController
---@field AnimatorStateInfo CLR.Engine.Animation.AnimatorStateInfo
---@field Keyframe CLR.Engine.Animation.Keyframe
---@field WrapMode CLR.Engine.Animation.WrapMode

---@class CLR.Engine.Audio
---@field AudioBus CLR.Engine.Audio.AudioBus
---@field AudioClip CLR.Engine.Audio.AudioClip
---@field AudioResult CLR.Engine.Audio.AudioResult
---@field AudioSource CLR.Engine.Audio.AudioSource
---@field EventDescription CLR.Engine.Audio.EventDescription
---@field EventEmitter CLR.Engine.Audio.EventEmitter
---@field EventInstance CLR.Engine.Audio.EventInstance
---@field EventListener CLR.Engine.Audio.EventListener
---@field PlaybackState CLR.Engine.Audio.PlaybackState
---@field RuntimeManager CLR.Engine.Audio.RuntimeManager
---@field StopMode CLR.Engine.Audio.StopMode
---@field StudioSystem CLR.Engine.Audio.StudioSystem

---@class CLR.Engine.Drawing
---@field BlendKind CLR.Engine.Drawing.BlendKind
---@field Camera2D CLR.Engine.Drawing.Camera2D
---@field CombineInstance CLR.Engine.Drawing.CombineInstance
---@field MaskInteraction CLR.Engine.Drawing.MaskInteraction
---@field Material CLR.Engine.Drawing.Material
---@field Mesh CLR.Engine.Drawing.Mesh
---@field MeshCombiner CLR.Engine.Drawing.MeshCombiner
---@field MeshRenderer CLR.Engine.Drawing.MeshRenderer
---@field RenderTexture CLR.Engine.Drawing.RenderTexture
---@field Screen CLR.Engine.Drawing.Screen
---@field Shader CLR.Engine.Drawing.Shader
---@field Sprite CLR.Engine.Drawing.Sprite
---@field SpriteAtlas CLR.Engine.Drawing.SpriteAtlas
---@field SpriteMask CLR.Engine.Drawing.SpriteMask
---@field SpriteRenderer CLR.Engine.Drawing.SpriteRenderer
---@field WorldRenderer CLR.Engine.Drawing.WorldRenderer

---@class CLR.Engine.Input
---@field Input CLR.Engine.Input.Input
---@field InputState CLR.Engine.Input.InputState
---@field KeyCode CLR.Engine.Input.KeyCode
---@field TouchPhase CLR.Engine.Input.TouchPhase

---@class CLR.Engine.Lua
---@field ByteBuffer CLR.Engine.Lua.ByteBuffer

---@class CLR.Engine.Particles
---@field Gradient CLR.Engine.Particles.Gradient
---@field GradientKey CLR.Engine.Particles.GradientKey
---@field ParticleShape CLR.Engine.Particles.ParticleShape
---@field ParticleSystem CLR.Engine.Particles.ParticleSystem
---@field ParticleSystemRenderer CLR.Engine.Particles.ParticleSystemRenderer
---@field ShapeType CLR.Engine.Particles.ShapeType
---@field SimulationSpace CLR.Engine.Particles.SimulationSpace
---@field UIParticleRenderer CLR.Engine.Particles.UIParticleRenderer

---@class CLR.Engine.Physics
---@field BoxCollider CLR.Engine.Physics.BoxCollider
---@field LayerMask CLR.Engine.Physics.LayerMask
---@field Physics CLR.Engine.Physics.Physics
---@field Ray CLR.Engine.Physics.Ray
---@field RaycastHit CLR.Engine.Physics.RaycastHit

---@class CLR.Engine.Platform
---@field DeviceFacts CLR.Engine.Platform.DeviceFacts
---@field DeviceLanguage CLR.Engine.Platform.DeviceLanguage
---@field PlatformKind CLR.Engine.Platform.PlatformKind

---@class CLR.Engine.Skeleton
---@field AnimationState CLR.Engine.Skeleton.AnimationState
---@field Bone CLR.Engine.Skeleton.Bone
---@field BoneData CLR.Engine.Skeleton.BoneData
---@field Skeleton CLR.Engine.Skeleton.Skeleton
---@field SkeletonAnimationClip CLR.Engine.Skeleton.SkeletonAnimationClip
---@field SkeletonData CLR.Engine.Skeleton.SkeletonData
---@field SkeletonDataAsset CLR.Engine.Skeleton.SkeletonDataAsset
---@field SkeletonRenderer CLR.Engine.Skeleton.SkeletonRenderer
---@field Slot CLR.Engine.Skeleton.Slot
---@field TrackEntry CLR.Engine.Skeleton.TrackEntry

---@class CLR.Engine.Tweening
---@field Ease CLR.Engine.Tweening.Ease
---@field LoopMode CLR.Engine.Tweening.LoopMode
---@field PathType CLR.Engine.Tweening.PathType
---@field Sequence CLR.Engine.Tweening.Sequence
---@field Tween CLR.Engine.Tweening.Tween
---@field TweenOptions CLR.Engine.Tweening.TweenOptions
---@field TweenShortcuts CLR.Engine.Tweening.TweenShortcuts
---@field Tweens CLR.Engine.Tweening.Tweens
---@field ValueTween fun(...: any): CLR.Engine.Tweening.ValueTween(Engine.Tweening.T)

---@class CLR.Engine.UI
---@field Alignment CLR.Engine.UI.Alignment
---@field AxisEventData CLR.Engine.UI.AxisEventData
---@field Button CLR.Engine.UI.Button
---@field Canvas CLR.Engine.UI.Canvas
---@field CanvasScaler CLR.Engine.UI.CanvasScaler
---@field ContentSizeFitter CLR.Engine.UI.ContentSizeFitter
---@field Dropdown CLR.Engine.UI.Dropdown
---@field Graphic CLR.Engine.UI.Graphic
---@field GraphicRaycaster CLR.Engine.UI.GraphicRaycaster
---@field GridLayout CLR.Engine.UI.GridLayout
---@field GroupOpacity CLR.Engine.UI.GroupOpacity
---@field HorizontalLayout CLR.Engine.UI.HorizontalLayout
---@field HorizontalRecyclingList CLR.Engine.UI.HorizontalRecyclingList
---@field Image CLR.Engine.UI.Image
---@field ImageType CLR.Engine.UI.ImageType
---@field InputField CLR.Engine.UI.InputField
---@field LayoutElement CLR.Engine.UI.LayoutElement
---@field LayoutRebuilder CLR.Engine.UI.LayoutRebuilder
---@field Outline CLR.Engine.UI.Outline
---@field PointerEventData CLR.Engine.UI.PointerEventData
---@field RaycastResult CLR.Engine.UI.RaycastResult
---@field RectMask CLR.Engine.UI.RectMask
---@field RichColorGradient CLR.Engine.UI.RichColorGradient
---@field RichFontAsset CLR.Engine.UI.RichFontAsset
---@field RichInputField CLR.Engine.UI.RichInputField
---@field RichSpriteAsset CLR.Engine.UI.RichSpriteAsset
---@field RichTextLabel CLR.Engine.UI.RichTextLabel
---@field RichTextParser CLR.Engine.UI.RichTextParser
---@field RichTextSettings CLR.Engine.UI.RichTextSettings
---@field ScrollView CLR.Engine.UI.ScrollView
---@field Scrollbar CLR.Engine.UI.Scrollbar
---@field Selectable CLR.Engine.UI.Selectable
---@field Slider CLR.Engine.UI.Slider
---@field TextLabel CLR.Engine.UI.TextLabel
---@field Toggle CLR.Engine.UI.Toggle
---@field ToggleGroup CLR.Engine.UI.ToggleGroup
---@field UIEventData CLR.Engine.UI.UIEventData
---@field UIEventExecution CLR.Engine.UI.UIEventExecution
---@field UIEventSystem CLR.Engine.UI.UIEventSystem
---@field VerticalLayout CLR.Engine.UI.VerticalLayout
---@field VerticalRecyclingList CLR.Engine.UI.VerticalRecyclingList

---@class CLR.Hubkit
---@field PlatformInterface CLR.Hubkit.PlatformInterface

---@class CLR.System
---@field Collections CLR.System.Collections
---@field DateTime CLR.System.DateTime
---@field Diagnostics CLR.System.Diagnostics
---@field IO CLR.System.IO
---@field Numerics CLR.System.Numerics

---@class CLR.System.Collections
---@field Generic CLR.System.Collections.Generic
---@field Specialized CLR.System.Collections.Specialized

---@class CLR.System.Collections.Generic
---@field List fun(...: any): CLR.System.Collections.Generic.List(System.Collections.Generic.T)

---@class CLR.System.Collections.Specialized
---@field NameValueCollection CLR.System.Collections.Specialized.NameValueCollection

---@class CLR.System.Diagnostics
---@field Stopwatch CLR.System.Diagnostics.Stopwatch

---@class CLR.System.IO
---@field Compression CLR.System.IO.Compression
---@field Directory CLR.System.IO.Directory
---@field File CLR.System.IO.File
---@field FileAccess CLR.System.IO.FileAccess
---@field FileMode CLR.System.IO.FileMode
---@field MemoryStream CLR.System.IO.MemoryStream

---@class CLR.System.IO.Compression
---@field ZipArchive CLR.System.IO.Compression.ZipArchive
---@field ZipArchiveEntry CLR.System.IO.Compression.ZipArchiveEntry
---@field ZipArchiveMode CLR.System.IO.Compression.ZipArchiveMode

---@class CLR.System.Numerics
---@field Vector2 CLR.System.Numerics.Vector2
---@field Vector3 CLR.System.Numerics.Vector3
---@field Vector4 CLR.System.Numerics.Vector4

---@class CLR.Verdo
---@field Common CLR.Verdo.Common
---@field Net CLR.Verdo.Net
---@field UI CLR.Verdo.UI

---@class CLR.Verdo.Common
---@field SystemUtil CLR.Verdo.Common.SystemUtil

---@class CLR.Verdo.Net
---@field LuaRequest CLR.Verdo.Net.LuaRequest
---@field LuaResponse CLR.Verdo.Net.LuaResponse

---@class CLR.Verdo.UI
---@field ScrollRectLuaBridge CLR.Verdo.UI.ScrollRectLuaBridge

---@type CLR
CLR = {}

do
-- AnalyticsHelper
---@class CLR.AnalyticsHelper
---@overload fun(): AnalyticsHelper
---@field AppId string
---@field Instance AnalyticsHelper
---@field ServerUrl string
local T_AnalyticsHelper = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_AnalyticsHelper.Destroy(obj) end
---@param obj Engine.EngineObject
function T_AnalyticsHelper.DestroyNow(obj) end
---@return AnalyticsHelper
function T_AnalyticsHelper.GetInstance() end
---@param obj Engine.EngineObject
---@return boolean
function T_AnalyticsHelper.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_AnalyticsHelper.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_AnalyticsHelper.KeepAcrossSceneLoads(obj) end

---@class AnalyticsHelper
---@field Enabled boolean
---@field Env string
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_AnalyticsHelper = {}
---@param userProperties System.Collections.Generic.Dictionary(System.String,System.Object)
function O_AnalyticsHelper:AddUserProperties(userProperties) end
---@return string
function O_AnalyticsHelper:GetDeviceId() end
---@return PresetProperties
function O_AnalyticsHelper:GetPresetProperties() end
---@return System.DateTime
function O_AnalyticsHelper:GetUnixEpoch() end
function O_AnalyticsHelper:OnSingletonInit() end
---@param userProperties System.Collections.Generic.Dictionary(System.String,System.Object)
function O_AnalyticsHelper:SetOnceUserProperties(userProperties) end
---@param superProperties System.Collections.Generic.Dictionary(System.String,System.Object)
function O_AnalyticsHelper:SetSuperProperties(superProperties) end
---@param userId string
function O_AnalyticsHelper:SetUserId(userId) end
---@param userProperties System.Collections.Generic.Dictionary(System.String,System.Object)
function O_AnalyticsHelper:SetUserProperties(userProperties) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_AnalyticsHelper:StartRoutine(steps) end
function O_AnalyticsHelper:StopAllRoutines() end
---@param routine Engine.Routine
function O_AnalyticsHelper:StopRoutine(routine) end
---@return string
function O_AnalyticsHelper:ToString() end
---@param key string
---@param values System.Collections.Generic.Dictionary(System.String,System.Object)
function O_AnalyticsHelper:Upload(key, values) end
end

do
-- AntiAddictionResult
---@class CLR.AntiAddictionResult
---@field FAILED integer
---@field NEED_VERIFY integer
---@field NOT_ADULT integer
---@field SUCCESS integer
local T_AntiAddictionResult = {}
end

do
-- AssetBundleFileStream
---@class CLR.AssetBundleFileStream
---@overload fun(path: string, mode: integer): AssetBundleFileStream
---@overload fun(path: string, mode: integer, access: integer): AssetBundleFileStream
---@field KEY integer
---@field Null System.IO.Stream
local T_AssetBundleFileStream = {}
---@param stream System.IO.Stream
---@return System.IO.Stream
function T_AssetBundleFileStream.Synchronized(stream) end

---@class AssetBundleFileStream
---@field CanRead boolean
---@field CanSeek boolean
---@field CanTimeout boolean
---@field CanWrite boolean
---@field IsAsync boolean
---@field Length integer
---@field Name string
---@field Position integer
---@field ReadTimeout integer
---@field SafeFileHandle Microsoft.Win32.SafeHandles.SafeFileHandle
---@field WriteTimeout integer
local O_AssetBundleFileStream = {}
---@param buffer string
---@param offset integer
---@param count integer
---@param callback fun(ar: System.IAsyncResult)
---@param state any
---@return System.IAsyncResult
function O_AssetBundleFileStream:BeginRead(buffer, offset, count, callback, state) end
---@param buffer string
---@param offset integer
---@param count integer
---@param callback fun(ar: System.IAsyncResult)
---@param state any
---@return System.IAsyncResult
function O_AssetBundleFileStream:BeginWrite(buffer, offset, count, callback, state) end
function O_AssetBundleFileStream:Close() end
---@param destination System.IO.Stream
---@param bufferSize integer
---@overload fun(self: any, destination: System.IO.Stream)
function O_AssetBundleFileStream:CopyTo(destination, bufferSize) end
---@param destination System.IO.Stream
---@param bufferSize integer
---@param cancellationToken System.Threading.CancellationToken
---@return System.Threading.Tasks.Task
---@overload fun(self: any, destination: System.IO.Stream): System.Threading.Tasks.Task
---@overload fun(self: any, destination: System.IO.Stream, bufferSize: integer): System.Threading.Tasks.Task
---@overload fun(self: any, destination: System.IO.Stream, cancellationToken: System.Threading.CancellationToken): System.Threading.Tasks.Task
function O_AssetBundleFileStream:CopyToAsync(destination, bufferSize, cancellationToken) end
function O_AssetBundleFileStream:Dispose() end
---@return System.Threading.Tasks.ValueTask
function O_AssetBundleFileStream:DisposeAsync() end
---@param asyncResult System.IAsyncResult
---@return integer
function O_AssetBundleFileStream:EndRead(asyncResult) end
---@param asyncResult System.IAsyncResult
function O_AssetBundleFileStream:EndWrite(asyncResult) end
---@overload fun(self: any, flushToDisk: boolean)
function O_AssetBundleFileStream:Flush() end
---@param cancellationToken System.Threading.CancellationToken
---@return System.Threading.Tasks.Task
---@overload fun(self: any): System.Threading.Tasks.Task
function O_AssetBundleFileStream:FlushAsync(cancellationToken) end
---@param position integer
---@param length integer
function O_AssetBundleFileStream:Lock(position, length) end
---@param array string
---@param offset integer
---@param count integer
---@return integer
---@overload fun(self: any, buffer: string, offset: integer, count: integer): integer
function O_AssetBundleFileStream:Read(array, offset, count) end
---@param buffer System.Memory(System.Byte)
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.ValueTask(System.Int32)
---@overload fun(self: any, buffer: string, offset: integer, count: integer, cancellationToken: System.Threading.CancellationToken): System.Threading.Tasks.Task(System.Int32)
---@overload fun(self: any, buffer: string, offset: integer, count: integer): System.Threading.Tasks.Task(System.Int32)
function O_AssetBundleFileStream:ReadAsync(buffer, cancellationToken) end
---@param buffer System.Memory(System.Byte)
---@param minimumBytes integer
---@param throwOnEndOfStream? boolean
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.ValueTask(System.Int32)
function O_AssetBundleFileStream:ReadAtLeastAsync(buffer, minimumBytes, throwOnEndOfStream, cancellationToken) end
---@return integer
function O_AssetBundleFileStream:ReadByte() end
---@param buffer string
---@param offset integer
---@param count integer
function O_AssetBundleFileStream:ReadExactly(buffer, offset, count) end
---@param buffer System.Memory(System.Byte)
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.ValueTask
---@overload fun(self: any, buffer: string, offset: integer, count: integer, cancellationToken?: System.Threading.CancellationToken): System.Threading.Tasks.ValueTask
function O_AssetBundleFileStream:ReadExactlyAsync(buffer, cancellationToken) end
---@param offset integer
---@param origin integer
---@return integer
function O_AssetBundleFileStream:Seek(offset, origin) end
---@param value integer
function O_AssetBundleFileStream:SetLength(value) end
---@param position integer
---@param length integer
function O_AssetBundleFileStream:Unlock(position, length) end
---@param array string
---@param offset integer
---@param count integer
---@overload fun(self: any, buffer: string, offset: integer, count: integer)
function O_AssetBundleFileStream:Write(array, offset, count) end
---@param buffer System.ReadOnlyMemory(System.Byte)
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.ValueTask
---@overload fun(self: any, buffer: string, offset: integer, count: integer, cancellationToken: System.Threading.CancellationToken): System.Threading.Tasks.Task
---@overload fun(self: any, buffer: string, offset: integer, count: integer): System.Threading.Tasks.Task
function O_AssetBundleFileStream:WriteAsync(buffer, cancellationToken) end
---@param value integer
function O_AssetBundleFileStream:WriteByte(value) end
end

do
-- AssetBundleHelper
---@class CLR.AssetBundleHelper
local T_AssetBundleHelper = {}
---@param fileName string
function T_AssetBundleHelper.CopyStreamingAssetToPersistentPath(fileName) end
---@return System.Collections.Generic.List(System.String)
function T_AssetBundleHelper.GetAllAssetBundleNames() end
---@param bundle string
---@return System.Collections.Generic.List(System.String)
function T_AssetBundleHelper.GetAssetNamesFromAssetBundle(bundle) end
---@param bundleName string
---@param assetName string
---@return System.Collections.Generic.List(System.String)
function T_AssetBundleHelper.GetAssetPathsFromAssetBundleAndAssetName(bundleName, assetName) end
---@param path string
---@param type System.Type
---@return Engine.Asset
function T_AssetBundleHelper.LoadAssetAtPath(path, type) end
---@param path string
---@return Engine.AssetArchive
function T_AssetBundleHelper.LoadFromPersistentData(path) end
---@param path string
---@return Engine.AssetArchive
function T_AssetBundleHelper.LoadFromStreamingAssets(path) end
end

do
-- CSElementPatternHelper
---@class CLR.CSElementPatternHelper
local T_CSElementPatternHelper = {}
---@param horizontalTiles integer
---@param verticalTiles integer
---@param elements System.Collections.Generic.List(System.Int32)
---@return integer
function T_CSElementPatternHelper.EstimateBoardValueCS(horizontalTiles, verticalTiles, elements) end
---@param horizontalTiles integer
---@param verticalTiles integer
---@param elements System.Collections.Generic.List(System.Int32)
---@return System.Collections.Generic.List(CSMatchPatternInfo)
function T_CSElementPatternHelper.FindAllPatternsOnBoardCS(horizontalTiles, verticalTiles, elements) end
end

do
-- CSMatchPatternInfo
---@class CLR.CSMatchPatternInfo
---@overload fun(): CSMatchPatternInfo
local T_CSMatchPatternInfo = {}

---@class CSMatchPatternInfo
---@field Element integer
---@field Type integer
---@field XList System.Collections.Generic.List(System.Int32)
---@field YList System.Collections.Generic.List(System.Int32)
local O_CSMatchPatternInfo = {}
end

do
-- ChannelSdk
---@class CLR.ChannelSdk
---@field Instance ChannelSdk
---@field RoleReportFile string
local T_ChannelSdk = {}

---@class ChannelSdk
---@field Accounts LocalAccountStore
---@field CurrentUser ChannelUser
---@field HasExitDialog boolean
---@field IsInitialized boolean
---@field SignInTexts SignInTexts
---@field SignInWindow Engine.Platform.PlatformWindow
local O_ChannelSdk = {}
---@param role ChannelRoleInfo
function O_ChannelSdk:CreateRole(role) end
---@param role ChannelRoleInfo
function O_ChannelSdk:EnterGame(role) end
function O_ChannelSdk:Exit() end
function O_ChannelSdk:ExitGame() end
function O_ChannelSdk:Init() end
function O_ChannelSdk:Login() end
function O_ChannelSdk:Logout() end
---@param phase integer
function O_ChannelSdk:RunPhase(phase) end
---@param listener ChannelListener
function O_ChannelSdk:SetListener(listener) end
---@param name? string
---@param ask? boolean
function O_ChannelSdk:SwitchAccount(name, ask) end
---@param role ChannelRoleInfo
function O_ChannelSdk:UpdateRole(role) end
end

do
-- CopyToClipboard
---@class CLR.CopyToClipboard
local T_CopyToClipboard = {}
---@param str string
function T_CopyToClipboard.Copy(str) end
end

do
-- CrashReportAgent
---@class CLR.CrashReportAgent
---@field AppId string
---@field Data System.Collections.Generic.IReadOnlyDictionary(System.String,System.String)
---@field IsInitialised boolean
---@field MaxReports integer
---@field ReportDirectory string
---@field ReportFolder string
---@field SceneTag integer
---@field UserId string
local T_CrashReportAgent = {}
---@param key string
---@param value string
function T_CrashReportAgent.AddSceneData(key, value) end
function T_CrashReportAgent.EnableExceptionHandler() end
---@param appId string
function T_CrashReportAgent.Init(appId) end
---@param key string
function T_CrashReportAgent.RemoveSceneData(key) end
---@param name string
---@param message string
---@param stackTrace string
---@return string
function T_CrashReportAgent.ReportError(name, message, stackTrace) end
---@param exception System.Exception
---@return string
function T_CrashReportAgent.ReportException(exception) end
function T_CrashReportAgent.Reset() end
---@param tag integer
function T_CrashReportAgent.SetSceneTag(tag) end
---@param userId string
function T_CrashReportAgent.SetUserId(userId) end
end

do
-- Crypt
---@class CLR.Crypt
local T_Crypt = {}
---@param sourceBytes string
---@return string
function T_Crypt.CryptBytes(sourceBytes) end
---@param bytes string
function T_Crypt.CryptBytesInPlace(bytes) end
---@param sourceBytes string
---@return string
function T_Crypt.CryptMD5Bytes(sourceBytes) end
---@param path string
---@return string
function T_Crypt.CryptMD5BytesFromDisk(path) end
---@param str string
---@return string
function T_Crypt.CryptSHA256String(str) end
end

do
-- CurveAsset
---@class CLR.CurveAsset
---@overload fun(): CurveAsset
local T_CurveAsset = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_CurveAsset.Destroy(obj) end
---@param obj Engine.EngineObject
function T_CurveAsset.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_CurveAsset.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_CurveAsset.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_CurveAsset.KeepAcrossSceneLoads(obj) end

---@class CurveAsset : Engine.Asset
---@field IsDestroyed boolean
---@field Name string
---@field ResourcePath string
---@field curve KeyframedCurve
local O_CurveAsset = {}
---@return string
function O_CurveAsset:ToString() end
end

do
-- Engine.Animation.AnimationClip
---@class CLR.Engine.Animation.AnimationClip
---@overload fun(name: string, length: number, loop: boolean, curves: System.Collections.Generic.IReadOnlyList(Engine.Animation.CurveBinding), sprites?: System.Collections.Generic.IReadOnlyList(Engine.Animation.SpriteBinding)): Engine.Animation.AnimationClip
local T_Engine_Animation_AnimationClip = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Animation_AnimationClip.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Animation_AnimationClip.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Animation_AnimationClip.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Animation_AnimationClip.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Animation_AnimationClip.KeepAcrossSceneLoads(obj) end
---@param root System.Text.Json.JsonElement
---@param name string
---@param sprite fun(arg: string): Engine.Drawing.Sprite
---@return Engine.Animation.AnimationClip
function T_Engine_Animation_AnimationClip.Parse(root, name, sprite) end

---@class Engine.Animation.AnimationClip : Engine.Asset
---@field Curves System.Collections.Generic.IReadOnlyList(Engine.Animation.CurveBinding)
---@field IsDestroyed boolean
---@field Length number
---@field Loop boolean
---@field Name string
---@field ResourcePath string
---@field Sprites System.Collections.Generic.IReadOnlyList(Engine.Animation.SpriteBinding)
local O_Engine_Animation_AnimationClip = {}
---@param root Engine.SceneObject
---@param time number
function O_Engine_Animation_AnimationClip:SampleOnto(root, time) end
---@return string
function O_Engine_Animation_AnimationClip:ToString() end
end

do
-- Engine.Animation.AnimationCurve
---@class CLR.Engine.Animation.AnimationCurve
---@overload fun(): Engine.Animation.AnimationCurve
---@overload fun(keys: Engine.Animation.Keyframe[]): Engine.Animation.AnimationCurve
local T_Engine_Animation_AnimationCurve = {}
---@param t0 number
---@param t1 number
---@param value number
---@return Engine.Animation.AnimationCurve
function T_Engine_Animation_AnimationCurve.Constant(t0, t1, value) end
---@param t0 number
---@param v0 number
---@param t1 number
---@param v1 number
---@return Engine.Animation.AnimationCurve
function T_Engine_Animation_AnimationCurve.EaseInOut(t0, v0, t1, v1) end
---@param e System.Text.Json.JsonElement
---@return Engine.Animation.AnimationCurve
function T_Engine_Animation_AnimationCurve.FromJson(e) end
---@param t0 number
---@param v0 number
---@param t1 number
---@param v1 number
---@return Engine.Animation.AnimationCurve
function T_Engine_Animation_AnimationCurve.Linear(t0, v0, t1, v1) end

---@class Engine.Animation.AnimationCurve
---@field AfterLastKey integer
---@field BeforeFirstKey integer
---@field Length integer
local O_Engine_Animation_AnimationCurve = {}
---@param time number
---@param value number
---@param inTangent? number
---@param outTangent? number
---@return integer
function O_Engine_Animation_AnimationCurve:AddKey(time, value, inTangent, outTangent) end
---@param time number
---@return number
function O_Engine_Animation_AnimationCurve:Evaluate(time) end
---@param index integer
---@return Engine.Animation.Keyframe
function O_Engine_Animation_AnimationCurve:GetKey(index) end
---@param index integer
function O_Engine_Animation_AnimationCurve:RemoveKey(index) end
end

do
-- Engine.Animation.Animator
---@class CLR.Engine.Animation.Animator
---@overload fun(): Engine.Animation.Animator
local T_Engine_Animation_Animator = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Animation_Animator.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Animation_Animator.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Animation_Animator.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Animation_Animator.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Animation_Animator.KeepAcrossSceneLoads(obj) end

---@class Engine.Animation.Animator : Engine.Component
---@field Controller Engine.Animation.AnimatorController
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field LayerCount integer
---@field Name string
---@field ParameterCount integer
---@field SceneObject Engine.SceneObject
---@field Speed number
---@field Transform Engine.Transform
local O_Engine_Animation_Animator = {}
---@param name string
function O_Engine_Animation_Animator:ClearTrigger(name) end
---@param layer? integer
---@return Engine.Animation.AnimatorStateInfo
function O_Engine_Animation_Animator:CurrentStateInfo(layer) end
---@param name string
function O_Engine_Animation_Animator:FireTrigger(name) end
---@param name string
---@return boolean
function O_Engine_Animation_Animator:GetBool(name) end
---@param name string
---@return number
function O_Engine_Animation_Animator:GetFloat(name) end
---@param name string
---@return integer
function O_Engine_Animation_Animator:GetInteger(name) end
---@param layer integer
---@return string
function O_Engine_Animation_Animator:GetLayerName(layer) end
---@param layer integer
---@return number
function O_Engine_Animation_Animator:GetLayerWeight(layer) end
---@param state string
---@param layer? integer
---@param normalizedTime? number
function O_Engine_Animation_Animator:Play(state, layer, normalizedTime) end
---@param name string
---@param value boolean
function O_Engine_Animation_Animator:SetBool(name, value) end
---@param name string
---@param value number
function O_Engine_Animation_Animator:SetFloat(name, value) end
---@param name string
---@param value integer
function O_Engine_Animation_Animator:SetInteger(name, value) end
---@param layer integer
---@param weight number
function O_Engine_Animation_Animator:SetLayerWeight(layer, weight) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_Animation_Animator:StartRoutine(steps) end
---@param seconds number
function O_Engine_Animation_Animator:Step(seconds) end
function O_Engine_Animation_Animator:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_Animation_Animator:StopRoutine(routine) end
---@return string
function O_Engine_Animation_Animator:ToString() end
end

do
-- Engine.Animation.AnimatorController
---@class CLR.Engine.Animation.AnimatorController
---@overload fun(parameters: System.Collections.Generic.IReadOnlyList(Engine.Animation.AnimatorParameter), layers: System.Collections.Generic.IReadOnlyList(Engine.Animation.AnimatorLayerDefinition)): Engine.Animation.AnimatorController
local T_Engine_Animation_AnimatorController = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Animation_AnimatorController.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Animation_AnimatorController.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Animation_AnimatorController.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Animation_AnimatorController.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Animation_AnimatorController.KeepAcrossSceneLoads(obj) end
---@param json string
---@param clip fun(arg: string): Engine.Animation.AnimationClip
---@return Engine.Animation.AnimatorController
function T_Engine_Animation_AnimatorController.Parse(json, clip) end

---@class Engine.Animation.AnimatorController : Engine.Asset
---@field IsDestroyed boolean
---@field Layers System.Collections.Generic.IReadOnlyList(Engine.Animation.AnimatorLayerDefinition)
---@field Name string
---@field Parameters System.Collections.Generic.IReadOnlyList(Engine.Animation.AnimatorParameter)
---@field ResourcePath string
local O_Engine_Animation_AnimatorController = {}
---@param name string
---@return integer
function O_Engine_Animation_AnimatorController:ParameterIndex(name) end
---@return string
function O_Engine_Animation_AnimatorController:ToString() end
end

do
-- Engine.Animation.AnimatorStateInfo
---@class CLR.Engine.Animation.AnimatorStateInfo
---@overload fun(Name: string, StateIndex: integer, Length: number, NormalizedTime: number, Loop: boolean, Speed: number): Engine.Animation.AnimatorStateInfo
local T_Engine_Animation_AnimatorStateInfo = {}

---@class Engine.Animation.AnimatorStateInfo
---@field Length number
---@field Loop boolean
---@field Name string
---@field NormalizedTime number
---@field Speed number
---@field StateIndex integer
local O_Engine_Animation_AnimatorStateInfo = {}
---@param obj any
---@return boolean
---@overload fun(self: any, other: Engine.Animation.AnimatorStateInfo): boolean
function O_Engine_Animation_AnimatorStateInfo:Equals(obj) end
---@return integer
function O_Engine_Animation_AnimatorStateInfo:GetHashCode() end
---@param name string
---@return boolean
function O_Engine_Animation_AnimatorStateInfo:HasName(name) end
---@return string
function O_Engine_Animation_AnimatorStateInfo:ToString() end
end

do
-- Engine.Animation.Keyframe
---@class CLR.Engine.Animation.Keyframe
---@overload fun(Time: number, Value: number, InTangent?: number, OutTangent?: number): Engine.Animation.Keyframe
local T_Engine_Animation_Keyframe = {}

---@class Engine.Animation.Keyframe
---@field InTangent number
---@field OutTangent number
---@field Time number
---@field Value number
local O_Engine_Animation_Keyframe = {}
---@param obj any
---@return boolean
---@overload fun(self: any, other: Engine.Animation.Keyframe): boolean
function O_Engine_Animation_Keyframe:Equals(obj) end
---@return integer
function O_Engine_Animation_Keyframe:GetHashCode() end
---@return string
function O_Engine_Animation_Keyframe:ToString() end
end

do
-- Engine.Animation.WrapMode
---@class CLR.Engine.Animation.WrapMode
---@field Clamp integer
---@field Loop integer
---@field PingPong integer
end

do
-- Engine.AppPaths
---@class CLR.Engine.AppPaths
---@overload fun(packageDirectory: string, persistentDirectory: string): Engine.AppPaths
local T_Engine_AppPaths = {}
---@param appId string
---@return string
function T_Engine_AppPaths.DefaultPersistentDirectory(appId) end

---@class Engine.AppPaths
---@field DataPath string
---@field PersistentDataDirectory string
local O_Engine_AppPaths = {}
end

do
-- Engine.ArchiveLoadRequest
---@class CLR.Engine.ArchiveLoadRequest
local T_Engine_ArchiveLoadRequest = {}
---@param path string
---@return Engine.ArchiveLoadRequest
function T_Engine_ArchiveLoadRequest.FromFile(path) end

---@class Engine.ArchiveLoadRequest : Engine.AsyncOperation
---@field Archive Engine.AssetArchive
---@field Completed fun(obj: Engine.AsyncOperation)
---@field Error string
---@field IsDone boolean
---@field KeepWaiting boolean
---@field Path string
---@field Progress number
local O_Engine_ArchiveLoadRequest = {}
end

do
-- Engine.ArchiveManifest
---@class CLR.Engine.ArchiveManifest
local T_Engine_ArchiveManifest = {}
---@param json string
---@return Engine.ArchiveManifest
function T_Engine_ArchiveManifest.Parse(json) end

---@class Engine.ArchiveManifest
local O_Engine_ArchiveManifest = {}
---@return System.Collections.Generic.List(System.String)
function O_Engine_ArchiveManifest:GetAllArchives() end
---@param archive string
---@return System.Collections.Generic.List(System.String)
function O_Engine_ArchiveManifest:GetAllDependencies(archive) end
---@param archive string
---@return System.Collections.Generic.List(System.String)
function O_Engine_ArchiveManifest:GetDirectDependencies(archive) end
---@param archive string
---@return string
function O_Engine_ArchiveManifest:GetHash(archive) end
end

do
-- Engine.Asset
---@class CLR.Engine.Asset
local T_Engine_Asset = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Asset.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Asset.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Asset.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Asset.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Asset.KeepAcrossSceneLoads(obj) end

---@class Engine.Asset : Engine.EngineObject
---@field IsDestroyed boolean
---@field Name string
---@field ResourcePath string
local O_Engine_Asset = {}
---@return string
function O_Engine_Asset:ToString() end
end

do
-- Engine.AssetArchive
---@class CLR.Engine.AssetArchive
---@field MaxAssetBytes integer
local T_Engine_AssetArchive = {}
---@param stream System.IO.Stream
---@param name? string
---@param leaveOpen? boolean
---@return Engine.AssetArchive
function T_Engine_AssetArchive.Load(stream, name, leaveOpen) end
---@param path string
---@return Engine.AssetArchive
function T_Engine_AssetArchive.LoadFile(path) end
---@param stream System.IO.Stream
---@param name? string
---@return Engine.AssetArchive
function T_Engine_AssetArchive.TryLoad(stream, name) end

---@class Engine.AssetArchive
---@field AssetNames System.Collections.Generic.IReadOnlyList(System.String)
---@field IsUnloaded boolean
---@field Name string
local O_Engine_AssetArchive = {}
---@param name string
---@return boolean
function O_Engine_AssetArchive:Contains(name) end
function O_Engine_AssetArchive:Dispose() end
---@return System.Collections.Generic.IReadOnlyList(Engine.Asset)
function O_Engine_AssetArchive:LoadAllAssets() end
---@param name string
---@return Engine.Asset
---@overload fun(self: any, name: string, type: System.Type): Engine.Asset
function O_Engine_AssetArchive:LoadAsset(name) end
---@param name string
---@return string
function O_Engine_AssetArchive:LoadBytes(name) end
---@param unloadLoadedAssets? boolean
function O_Engine_AssetArchive:Unload(unloadLoadedAssets) end
end

do
-- Engine.AsyncOperation
---@class CLR.Engine.AsyncOperation
local T_Engine_AsyncOperation = {}

---@class Engine.AsyncOperation
---@field Completed fun(obj: Engine.AsyncOperation)
---@field IsDone boolean
---@field KeepWaiting boolean
---@field Progress number
local O_Engine_AsyncOperation = {}
end

do
-- Engine.Audio.AudioBus
---@class CLR.Engine.Audio.AudioBus
local T_Engine_Audio_AudioBus = {}

---@class Engine.Audio.AudioBus
---@field EffectiveVolume number
---@field IsFading boolean
---@field Mute boolean
---@field Name string
---@field Parent Engine.Audio.AudioBus
---@field Volume number
local O_Engine_Audio_AudioBus = {}
---@param target number
---@param seconds number
function O_Engine_Audio_AudioBus:FadeTo(target, seconds) end
end

do
-- Engine.Audio.AudioClip
---@class CLR.Engine.Audio.AudioClip
---@overload fun(name: string, samples: number[], channels: integer, sampleRate: integer): Engine.Audio.AudioClip
---@field CacheLimitSamples integer
---@field StreamAboveSeconds number
local T_Engine_Audio_AudioClip = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Audio_AudioClip.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Audio_AudioClip.DestroyNow(obj) end
---@param name string
---@param data string
---@param format integer
---@param stream boolean
---@return Engine.Audio.AudioClip
function T_Engine_Audio_AudioClip.FromBytes(name, data, format, stream) end
---@param path string
---@param name? string
---@return Engine.Audio.AudioClip
function T_Engine_Audio_AudioClip.FromFile(path, name) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Audio_AudioClip.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Audio_AudioClip.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Audio_AudioClip.KeepAcrossSceneLoads(obj) end

---@class Engine.Audio.AudioClip : Engine.Asset
---@field Channels integer
---@field Frames integer
---@field IsDestroyed boolean
---@field Length number
---@field Name string
---@field ResourcePath string
---@field SampleRate integer
---@field Streamed boolean
local O_Engine_Audio_AudioClip = {}
---@return string
function O_Engine_Audio_AudioClip:ToString() end
end

do
-- Engine.Audio.AudioResult
---@class CLR.Engine.Audio.AudioResult
---@field Ok integer
---@field EventNotFound integer
---@field BusNotFound integer
---@field ParameterNotFound integer
---@field InvalidHandle integer
---@field InvalidParam integer
---@field FileBad integer
---@field ClipNotFound integer
end

do
-- Engine.Audio.AudioSource
---@class CLR.Engine.Audio.AudioSource
---@overload fun(): Engine.Audio.AudioSource
local T_Engine_Audio_AudioSource = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Audio_AudioSource.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Audio_AudioSource.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Audio_AudioSource.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Audio_AudioSource.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Audio_AudioSource.KeepAcrossSceneLoads(obj) end

---@class Engine.Audio.AudioSource : Engine.Component
---@field Bus string
---@field Clip Engine.Audio.AudioClip
---@field DetachedCount integer
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field IsPlaying boolean
---@field Loop boolean
---@field Mute boolean
---@field Name string
---@field Pitch number
---@field PlayOnStart boolean
---@field SceneObject Engine.SceneObject
---@field State integer
---@field StereoPan number
---@field Time number
---@field Transform Engine.Transform
---@field Volume number
local O_Engine_Audio_AudioSource = {}
function O_Engine_Audio_AudioSource:Pause() end
function O_Engine_Audio_AudioSource:Play() end
---@param clip Engine.Audio.AudioClip
---@param volumeScale? number
function O_Engine_Audio_AudioSource:PlayDetached(clip, volumeScale) end
function O_Engine_Audio_AudioSource:Resume() end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_Audio_AudioSource:StartRoutine(steps) end
function O_Engine_Audio_AudioSource:Stop() end
function O_Engine_Audio_AudioSource:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_Audio_AudioSource:StopRoutine(routine) end
---@return string
function O_Engine_Audio_AudioSource:ToString() end
end

do
-- Engine.Audio.EventDescription
---@class CLR.Engine.Audio.EventDescription
local T_Engine_Audio_EventDescription = {}

---@class Engine.Audio.EventDescription
---@field Bus string
---@field ClipPaths System.Collections.Generic.IReadOnlyList(System.String)
---@field FadeOutSeconds number
---@field Loop boolean
---@field MaxDistance number
---@field MinDistance number
---@field ParameterCount integer
---@field Parameters System.Collections.Generic.IReadOnlyList(Engine.Audio.EventParameter)
---@field Path string
---@field PitchRange System.Numerics.Vector2
---@field Spatial boolean
---@field VolumeRange System.Numerics.Vector2
local O_Engine_Audio_EventDescription = {}
end

do
-- Engine.Audio.EventEmitter
---@class CLR.Engine.Audio.EventEmitter
---@overload fun(): Engine.Audio.EventEmitter
local T_Engine_Audio_EventEmitter = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Audio_EventEmitter.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Audio_EventEmitter.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Audio_EventEmitter.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Audio_EventEmitter.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Audio_EventEmitter.KeepAcrossSceneLoads(obj) end

---@class Engine.Audio.EventEmitter : Engine.Component
---@field Enabled boolean
---@field Event string
---@field Instance Engine.Audio.EventInstance
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field IsPlaying boolean
---@field Name string
---@field PlayOnStart boolean
---@field SceneObject Engine.SceneObject
---@field StopModeOnDisable integer
---@field Transform Engine.Transform
local O_Engine_Audio_EventEmitter = {}
---@return integer
function O_Engine_Audio_EventEmitter:Play() end
---@param name string
---@param value number
---@return integer
function O_Engine_Audio_EventEmitter:SetParameter(name, value) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_Audio_EventEmitter:StartRoutine(steps) end
---@param mode? integer
---@return integer
function O_Engine_Audio_EventEmitter:Stop(mode) end
function O_Engine_Audio_EventEmitter:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_Audio_EventEmitter:StopRoutine(routine) end
---@return string
function O_Engine_Audio_EventEmitter:ToString() end
end

do
-- Engine.Audio.EventInstance
---@class CLR.Engine.Audio.EventInstance
local T_Engine_Audio_EventInstance = {}

---@class Engine.Audio.EventInstance
---@field CurrentClip Engine.Audio.AudioClip
---@field Description Engine.Audio.EventDescription
---@field DrawnPitch number
---@field DrawnVolume number
---@field IsPlaying boolean
---@field IsValid boolean
---@field Paused boolean
---@field Pitch number
---@field Position System.Numerics.Vector3
---@field State integer
---@field Volume number
local O_Engine_Audio_EventInstance = {}
---@param name string
---@return number
function O_Engine_Audio_EventInstance:GetParameterValue(name) end
---@return integer
function O_Engine_Audio_EventInstance:Release() end
---@param name string
---@param value number
---@return integer
function O_Engine_Audio_EventInstance:SetParameter(name, value) end
---@param paused boolean
---@return integer
function O_Engine_Audio_EventInstance:SetPaused(paused) end
---@return integer
function O_Engine_Audio_EventInstance:Start() end
---@param mode integer
---@return integer
function O_Engine_Audio_EventInstance:Stop(mode) end
end

do
-- Engine.Audio.EventListener
---@class CLR.Engine.Audio.EventListener
---@overload fun(): Engine.Audio.EventListener
local T_Engine_Audio_EventListener = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Audio_EventListener.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Audio_EventListener.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Audio_EventListener.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Audio_EventListener.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Audio_EventListener.KeepAcrossSceneLoads(obj) end

---@class Engine.Audio.EventListener : Engine.Component
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_Engine_Audio_EventListener = {}
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_Audio_EventListener:StartRoutine(steps) end
function O_Engine_Audio_EventListener:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_Audio_EventListener:StopRoutine(routine) end
---@return string
function O_Engine_Audio_EventListener:ToString() end
end

do
-- Engine.Audio.PlaybackState
---@class CLR.Engine.Audio.PlaybackState
---@field Stopped integer
---@field Playing integer
---@field Paused integer
---@field Stopping integer
end

do
-- Engine.Audio.RuntimeManager
---@class CLR.Engine.Audio.RuntimeManager
---@field IsSilent boolean
---@field Mixer Engine.Audio.AudioMixer
---@field StudioSystem Engine.Audio.StudioSystem
local T_Engine_Audio_RuntimeManager = {}
---@param path string
---@return Engine.Audio.EventInstance
function T_Engine_Audio_RuntimeManager.CreateInstance(path) end
---@param path string
---@return Engine.Audio.AudioBus
function T_Engine_Audio_RuntimeManager.GetBus(path) end
---@param resourcePath string
---@param bus? string
---@param volume? number
---@param pitch? number
---@return integer
function T_Engine_Audio_RuntimeManager.PlayClip(resourcePath, bus, volume, pitch) end
---@param path string
---@return integer
---@overload fun(path: string, parameter: string, value: number): integer
function T_Engine_Audio_RuntimeManager.PlayDetached(path) end
---@param path string
---@return integer
function T_Engine_Audio_RuntimeManager.Prepare(path) end
end

do
-- Engine.Audio.StopMode
---@class CLR.Engine.Audio.StopMode
---@field AllowFadeOut integer
---@field Immediate integer
end

do
-- Engine.Audio.StudioSystem
---@class CLR.Engine.Audio.StudioSystem
---@field EventFile string
local T_Engine_Audio_StudioSystem = {}

---@class Engine.Audio.StudioSystem
---@field EventCount integer
---@field Listener Engine.Audio.EventListener
---@field Mixer Engine.Audio.AudioMixer
---@field PlayingCount integer
local O_Engine_Audio_StudioSystem = {}
---@param path string
---@return Engine.Audio.EventInstance
function O_Engine_Audio_StudioSystem:CreateInstance(path) end
---@param path string
---@return Engine.Audio.AudioBus
function O_Engine_Audio_StudioSystem:GetBus(path) end
---@param path string
---@return Engine.Audio.EventDescription
function O_Engine_Audio_StudioSystem:GetEventDescription(path) end
---@param json string
---@param source? string
---@return integer
function O_Engine_Audio_StudioSystem:LoadEvents(json, source) end
---@param path string
---@param position? System.Numerics.Vector3
---@return integer
---@overload fun(self: any, path: string, parameter: string, value: number, position?: System.Numerics.Vector3): integer
function O_Engine_Audio_StudioSystem:PlayDetached(path, position) end
---@param path string
---@return integer
function O_Engine_Audio_StudioSystem:Prepare(path) end
---@param path string
---@param volume number
---@return integer
function O_Engine_Audio_StudioSystem:SetBusVolume(path, volume) end
---@param seed integer
function O_Engine_Audio_StudioSystem:SetSeed(seed) end
---@param mode integer
function O_Engine_Audio_StudioSystem:StopAll(mode) end
end

do
-- Engine.Bounds
---@class CLR.Engine.Bounds
---@overload fun(Center: System.Numerics.Vector3, Size: System.Numerics.Vector3): Engine.Bounds
local T_Engine_Bounds = {}
---@param min System.Numerics.Vector3
---@param max System.Numerics.Vector3
---@return Engine.Bounds
function T_Engine_Bounds.FromMinMax(min, max) end

---@class Engine.Bounds
---@field Center System.Numerics.Vector3
---@field Extents System.Numerics.Vector3
---@field Max System.Numerics.Vector3
---@field Min System.Numerics.Vector3
---@field Size System.Numerics.Vector3
local O_Engine_Bounds = {}
---@param p System.Numerics.Vector3
---@return boolean
function O_Engine_Bounds:Contains(p) end
---@param b Engine.Bounds
---@return Engine.Bounds
---@overload fun(self: any, p: System.Numerics.Vector3): Engine.Bounds
function O_Engine_Bounds:Encapsulate(b) end
---@param obj any
---@return boolean
---@overload fun(self: any, other: Engine.Bounds): boolean
function O_Engine_Bounds:Equals(obj) end
---@return integer
function O_Engine_Bounds:GetHashCode() end
---@param other Engine.Bounds
---@return boolean
function O_Engine_Bounds:Intersects(other) end
---@return string
function O_Engine_Bounds:ToString() end
end

do
-- Engine.Clock
---@class CLR.Engine.Clock
---@field DefaultFixedDeltaTime number
---@field DeltaTime number
---@field FixedDeltaTime number
---@field FixedTime number
---@field FixedUnscaledTime number
---@field FrameCount integer
---@field InFixedStep boolean
---@field RealTimeSinceStart number
---@field SmoothedDelta number
---@field Time number
---@field TimeScale number
---@field UnscaledDeltaTime number
---@field UnscaledTime number
local T_Engine_Clock = {}
end

do
-- Engine.Color
---@class CLR.Engine.Color
---@overload fun(R: number, G: number, B: number, A?: number): Engine.Color
---@field Black Engine.Color
---@field Blue Engine.Color
---@field Clear Engine.Color
---@field Gray Engine.Color
---@field Green Engine.Color
---@field Red Engine.Color
---@field White Engine.Color
---@field Yellow Engine.Color
local T_Engine_Color = {}
---@param a Engine.Color
---@param b Engine.Color
---@param t number
---@return Engine.Color
function T_Engine_Color.Lerp(a, b, t) end

---@class Engine.Color
---@field A number
---@field B number
---@field G number
---@field R number
local O_Engine_Color = {}
---@param obj any
---@return boolean
---@overload fun(self: any, other: Engine.Color): boolean
function O_Engine_Color:Equals(obj) end
---@return integer
function O_Engine_Color:GetHashCode() end
---@return string
function O_Engine_Color:ToHex() end
---@return string
function O_Engine_Color:ToString() end
---@param a number
---@return Engine.Color
function O_Engine_Color:WithAlpha(a) end
end

do
-- Engine.Color32
---@class CLR.Engine.Color32
---@overload fun(R: integer, G: integer, B: integer, A?: integer): Engine.Color32
local T_Engine_Color32 = {}
---@param c Engine.Color
---@return Engine.Color32
function T_Engine_Color32.FromColor(c) end

---@class Engine.Color32
---@field A integer
---@field B integer
---@field G integer
---@field R integer
local O_Engine_Color32 = {}
---@param obj any
---@return boolean
---@overload fun(self: any, other: Engine.Color32): boolean
function O_Engine_Color32:Equals(obj) end
---@return integer
function O_Engine_Color32:GetHashCode() end
---@return Engine.Color
function O_Engine_Color32:ToColor() end
---@return string
function O_Engine_Color32:ToString() end
end

do
-- Engine.Component
---@class CLR.Engine.Component
local T_Engine_Component = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Component.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Component.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Component.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Component.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Component.KeepAcrossSceneLoads(obj) end

---@class Engine.Component : Engine.EngineObject
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_Engine_Component = {}
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_Component:StartRoutine(steps) end
function O_Engine_Component:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_Component:StopRoutine(routine) end
---@return string
function O_Engine_Component:ToString() end
end

do
-- Engine.DownloadHandler
---@class CLR.Engine.DownloadHandler
---@overload fun(): Engine.DownloadHandler
local T_Engine_DownloadHandler = {}
---@param path string
---@return Engine.DownloadHandler
function T_Engine_DownloadHandler.ToFile(path) end

---@class Engine.DownloadHandler
---@field Data string
---@field Error string
---@field FilePath string
---@field IsDone boolean
---@field Text string
local O_Engine_DownloadHandler = {}
end

do
-- Engine.Drawing.BlendKind
---@class CLR.Engine.Drawing.BlendKind
---@field Normal integer
---@field Additive integer
---@field Multiply integer
---@field Grey integer
end

do
-- Engine.Drawing.Camera2D
---@class CLR.Engine.Drawing.Camera2D
---@overload fun(): Engine.Drawing.Camera2D
---@field Main Engine.Drawing.Camera2D
local T_Engine_Drawing_Camera2D = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Drawing_Camera2D.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_Camera2D.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_Camera2D.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_Camera2D.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_Camera2D.KeepAcrossSceneLoads(obj) end

---@class Engine.Drawing.Camera2D : Engine.Component
---@field Background Engine.Color
---@field Depth number
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OrthographicSize number
---@field SceneObject Engine.SceneObject
---@field TargetTexture Engine.Drawing.RenderTexture
---@field Transform Engine.Transform
local O_Engine_Drawing_Camera2D = {}
---@param screen System.Numerics.Vector2
---@return System.Numerics.Vector2
function O_Engine_Drawing_Camera2D:ScreenToWorld(screen) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_Drawing_Camera2D:StartRoutine(steps) end
function O_Engine_Drawing_Camera2D:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_Drawing_Camera2D:StopRoutine(routine) end
---@return string
function O_Engine_Drawing_Camera2D:ToString() end
---@param screenWidth integer
---@param screenHeight integer
---@return System.Numerics.Matrix3x2
function O_Engine_Drawing_Camera2D:WorldToScreen(screenWidth, screenHeight) end
end

do
-- Engine.Drawing.CombineInstance
---@class CLR.Engine.Drawing.CombineInstance
---@overload fun(mesh: Engine.Drawing.Mesh, transform: System.Numerics.Matrix3x2): Engine.Drawing.CombineInstance
---@overload fun(Mesh: Engine.Drawing.Mesh, Transform: System.Numerics.Matrix3x2, Color: Engine.Color): Engine.Drawing.CombineInstance
local T_Engine_Drawing_CombineInstance = {}

---@class Engine.Drawing.CombineInstance
---@field Color Engine.Color
---@field Mesh Engine.Drawing.Mesh
---@field Transform System.Numerics.Matrix3x2
local O_Engine_Drawing_CombineInstance = {}
---@param obj any
---@return boolean
---@overload fun(self: any, other: Engine.Drawing.CombineInstance): boolean
function O_Engine_Drawing_CombineInstance:Equals(obj) end
---@return integer
function O_Engine_Drawing_CombineInstance:GetHashCode() end
---@return string
function O_Engine_Drawing_CombineInstance:ToString() end
end

do
-- Engine.Drawing.MaskInteraction
---@class CLR.Engine.Drawing.MaskInteraction
---@field None integer
---@field VisibleInsideMask integer
end

do
-- Engine.Drawing.Material
---@class CLR.Engine.Drawing.Material
---@overload fun(): Engine.Drawing.Material
---@overload fun(shader: Engine.Drawing.Shader): Engine.Drawing.Material
local T_Engine_Drawing_Material = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Drawing_Material.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_Material.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_Material.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_Material.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_Material.KeepAcrossSceneLoads(obj) end

---@class Engine.Drawing.Material : Engine.Asset
---@field Blend integer
---@field Color Engine.Color
---@field IsDestroyed boolean
---@field MainTexture Engine.Texture
---@field Name string
---@field ResourcePath string
---@field Shader Engine.Drawing.Shader
local O_Engine_Drawing_Material = {}
---@return string
function O_Engine_Drawing_Material:ToString() end
end

do
-- Engine.Drawing.Mesh
---@class CLR.Engine.Drawing.Mesh
---@overload fun(): Engine.Drawing.Mesh
local T_Engine_Drawing_Mesh = {}

---@class Engine.Drawing.Mesh
---@field Colors Engine.Color[]
---@field IndexCount integer
---@field Indices integer[]
---@field Texture Engine.Texture
---@field Uvs System.Numerics.Vector2[]
---@field VertexCount integer
---@field Vertices System.Numerics.Vector2[]
local O_Engine_Drawing_Mesh = {}
---@param a integer
---@param b integer
---@param c integer
function O_Engine_Drawing_Mesh:AddTriangle(a, b, c) end
---@param position System.Numerics.Vector2
---@param uv System.Numerics.Vector2
---@param color Engine.Color
---@return integer
function O_Engine_Drawing_Mesh:AddVertex(position, uv, color) end
function O_Engine_Drawing_Mesh:Clear() end
---@param count integer
function O_Engine_Drawing_Mesh:EnsureIndices(count) end
---@param count integer
function O_Engine_Drawing_Mesh:EnsureVertices(count) end
end

do
-- Engine.Drawing.MeshCombiner
---@class CLR.Engine.Drawing.MeshCombiner
local T_Engine_Drawing_MeshCombiner = {}
---@param parts System.Collections.Generic.IReadOnlyList(Engine.Drawing.CombineInstance)
---@param texture? Engine.Texture
---@return Engine.Drawing.Mesh
function T_Engine_Drawing_MeshCombiner.Combine(parts, texture) end
---@param root Engine.SceneObject
---@return System.Collections.Generic.List(Engine.Drawing.MeshRenderer)
function T_Engine_Drawing_MeshCombiner.CombineChildren(root) end
end

do
-- Engine.Drawing.MeshRenderer
---@class CLR.Engine.Drawing.MeshRenderer
---@overload fun(): Engine.Drawing.MeshRenderer
local T_Engine_Drawing_MeshRenderer = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Drawing_MeshRenderer.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_MeshRenderer.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_MeshRenderer.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_MeshRenderer.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_MeshRenderer.KeepAcrossSceneLoads(obj) end

---@class Engine.Drawing.MeshRenderer : Engine.Drawing.WorldRenderer
---@field Color Engine.Color
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field MaskInteraction integer
---@field Material Engine.Drawing.Material
---@field Mesh Engine.Drawing.Mesh
---@field Name string
---@field SceneObject Engine.SceneObject
---@field SortingOrder integer
---@field Transform Engine.Transform
local O_Engine_Drawing_MeshRenderer = {}
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_Drawing_MeshRenderer:StartRoutine(steps) end
function O_Engine_Drawing_MeshRenderer:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_Drawing_MeshRenderer:StopRoutine(routine) end
---@return string
function O_Engine_Drawing_MeshRenderer:ToString() end
end

do
-- Engine.Drawing.RenderTexture
---@class CLR.Engine.Drawing.RenderTexture
---@overload fun(width: integer, height: integer, name?: string): Engine.Drawing.RenderTexture
local T_Engine_Drawing_RenderTexture = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Drawing_RenderTexture.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_RenderTexture.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_RenderTexture.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_RenderTexture.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_RenderTexture.KeepAcrossSceneLoads(obj) end
---@param texture Engine.Texture
---@return Engine.Drawing.RenderTexture
function T_Engine_Drawing_RenderTexture.Of(texture) end

---@class Engine.Drawing.RenderTexture : Engine.Asset
---@field BackendHandle any
---@field Height integer
---@field IsDestroyed boolean
---@field Name string
---@field ResourcePath string
---@field Texture Engine.Texture
---@field Width integer
local O_Engine_Drawing_RenderTexture = {}
---@param pixelsPerUnit? number
---@return Engine.Drawing.Sprite
function O_Engine_Drawing_RenderTexture:CreateSprite(pixelsPerUnit) end
---@return string
function O_Engine_Drawing_RenderTexture:ToString() end
end

do
-- Engine.Drawing.Screen
---@class CLR.Engine.Drawing.Screen
---@field DefaultHeight integer
---@field DefaultWidth integer
---@field Height integer
---@field Width integer
local T_Engine_Drawing_Screen = {}
end

do
-- Engine.Drawing.Shader
---@class CLR.Engine.Drawing.Shader
---@field Additive Engine.Drawing.Shader
---@field Default Engine.Drawing.Shader
---@field Grey Engine.Drawing.Shader
---@field Multiply Engine.Drawing.Shader
local T_Engine_Drawing_Shader = {}
---@param name string
---@return Engine.Drawing.Shader
function T_Engine_Drawing_Shader.Find(name) end

---@class Engine.Drawing.Shader
---@field Blend integer
---@field Name string
local O_Engine_Drawing_Shader = {}
---@return string
function O_Engine_Drawing_Shader:ToString() end
end

do
-- Engine.Drawing.Sprite
---@class CLR.Engine.Drawing.Sprite
---@overload fun(texture: Engine.Texture, rect?: Engine.UIRect?, pivot?: System.Numerics.Vector2?, border?: System.Numerics.Vector4, pixelsPerUnit?: number): Engine.Drawing.Sprite
local T_Engine_Drawing_Sprite = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Drawing_Sprite.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_Sprite.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_Sprite.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_Sprite.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_Sprite.KeepAcrossSceneLoads(obj) end

---@class Engine.Drawing.Sprite : Engine.Asset
---@field Border System.Numerics.Vector4
---@field IsDestroyed boolean
---@field Name string
---@field Pivot System.Numerics.Vector2
---@field PixelsPerUnit number
---@field Rect Engine.UIRect
---@field ResourcePath string
---@field Texture Engine.Texture
---@field Uv System.Numerics.Vector4
local O_Engine_Drawing_Sprite = {}
---@return string
function O_Engine_Drawing_Sprite:ToString() end
end

do
-- Engine.Drawing.SpriteAtlas
---@class CLR.Engine.Drawing.SpriteAtlas
---@overload fun(name: string, texture: Engine.Texture, rects: System.Collections.Generic.IReadOnlyDictionary(System.String,Engine.UIRect)): Engine.Drawing.SpriteAtlas
local T_Engine_Drawing_SpriteAtlas = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Drawing_SpriteAtlas.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_SpriteAtlas.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_SpriteAtlas.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_SpriteAtlas.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_SpriteAtlas.KeepAcrossSceneLoads(obj) end

---@class Engine.Drawing.SpriteAtlas : Engine.Asset
---@field IsDestroyed boolean
---@field Name string
---@field ResourcePath string
---@field SpriteCount integer
---@field Texture Engine.Texture
local O_Engine_Drawing_SpriteAtlas = {}
---@param name string
---@return Engine.Drawing.Sprite
function O_Engine_Drawing_SpriteAtlas:GetSprite(name) end
---@return string[]
function O_Engine_Drawing_SpriteAtlas:GetSpriteNames() end
---@return string
function O_Engine_Drawing_SpriteAtlas:ToString() end
end

do
-- Engine.Drawing.SpriteMask
---@class CLR.Engine.Drawing.SpriteMask
---@overload fun(): Engine.Drawing.SpriteMask
local T_Engine_Drawing_SpriteMask = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Drawing_SpriteMask.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_SpriteMask.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_SpriteMask.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_SpriteMask.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_SpriteMask.KeepAcrossSceneLoads(obj) end

---@class Engine.Drawing.SpriteMask : Engine.Component
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field SceneObject Engine.SceneObject
---@field Sprite Engine.Drawing.Sprite
---@field Transform Engine.Transform
local O_Engine_Drawing_SpriteMask = {}
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_Drawing_SpriteMask:StartRoutine(steps) end
function O_Engine_Drawing_SpriteMask:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_Drawing_SpriteMask:StopRoutine(routine) end
---@return string
function O_Engine_Drawing_SpriteMask:ToString() end
end

do
-- Engine.Drawing.SpriteRenderer
---@class CLR.Engine.Drawing.SpriteRenderer
---@overload fun(): Engine.Drawing.SpriteRenderer
local T_Engine_Drawing_SpriteRenderer = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Drawing_SpriteRenderer.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_SpriteRenderer.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_SpriteRenderer.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_SpriteRenderer.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_SpriteRenderer.KeepAcrossSceneLoads(obj) end

---@class Engine.Drawing.SpriteRenderer : Engine.Drawing.WorldRenderer
---@field Color Engine.Color
---@field Enabled boolean
---@field FlipX boolean
---@field FlipY boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field MaskInteraction integer
---@field Material Engine.Drawing.Material
---@field Name string
---@field SceneObject Engine.SceneObject
---@field SortingOrder integer
---@field Sprite Engine.Drawing.Sprite
---@field Transform Engine.Transform
local O_Engine_Drawing_SpriteRenderer = {}
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_Drawing_SpriteRenderer:StartRoutine(steps) end
function O_Engine_Drawing_SpriteRenderer:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_Drawing_SpriteRenderer:StopRoutine(routine) end
---@return string
function O_Engine_Drawing_SpriteRenderer:ToString() end
end

do
-- Engine.Drawing.WorldRenderer
---@class CLR.Engine.Drawing.WorldRenderer
local T_Engine_Drawing_WorldRenderer = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Drawing_WorldRenderer.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_WorldRenderer.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_WorldRenderer.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Drawing_WorldRenderer.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Drawing_WorldRenderer.KeepAcrossSceneLoads(obj) end

---@class Engine.Drawing.WorldRenderer : Engine.Component
---@field Color Engine.Color
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field MaskInteraction integer
---@field Material Engine.Drawing.Material
---@field Name string
---@field SceneObject Engine.SceneObject
---@field SortingOrder integer
---@field Transform Engine.Transform
local O_Engine_Drawing_WorldRenderer = {}
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_Drawing_WorldRenderer:StartRoutine(steps) end
function O_Engine_Drawing_WorldRenderer:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_Drawing_WorldRenderer:StopRoutine(routine) end
---@return string
function O_Engine_Drawing_WorldRenderer:ToString() end
end

do
-- Engine.EngineLog
---@class CLR.Engine.EngineLog
---@field EchoToConsole boolean
---@field File Engine.LogFile
---@field ScriptOutputToStdout boolean
---@field Verbose boolean
---@field WritingScriptPrint boolean
local T_Engine_EngineLog = {}
---@param receiver fun(message: string, stackTrace: string, kind: integer)
function T_Engine_EngineLog.AddReceiver(receiver) end
function T_Engine_EngineLog.ClearReceivers() end
---@param exception System.Exception
---@return string
function T_Engine_EngineLog.Describe(exception) end
---@param message string
function T_Engine_EngineLog.Error(message) end
---@param exception System.Exception
function T_Engine_EngineLog.Exception(exception) end
---@param message string
function T_Engine_EngineLog.Info(message) end
---@param kind integer
---@return string
function T_Engine_EngineLog.LevelName(kind) end
---@param message string
function T_Engine_EngineLog.Notice(message) end
---@param receiver fun(message: string, stackTrace: string, kind: integer)
function T_Engine_EngineLog.RemoveReceiver(receiver) end
---@param text string
function T_Engine_EngineLog.ScriptPrint(text) end
---@param message string
function T_Engine_EngineLog.Warning(message) end
---@param message string
---@param stackTrace string
---@param kind integer
function T_Engine_EngineLog.Write(message, stackTrace, kind) end
end

do
-- Engine.EngineObject
---@class CLR.Engine.EngineObject
local T_Engine_EngineObject = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_EngineObject.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_EngineObject.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_EngineObject.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_EngineObject.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_EngineObject.KeepAcrossSceneLoads(obj) end

---@class Engine.EngineObject
---@field IsDestroyed boolean
---@field Name string
local O_Engine_EngineObject = {}
---@return string
function O_Engine_EngineObject:ToString() end
end

do
-- Engine.EngineRuntime
---@class CLR.Engine.EngineRuntime
---@field Current Engine.EngineRuntime
---@field IsRunning boolean
local T_Engine_EngineRuntime = {}
---@param options Engine.EngineOptions
---@return Engine.EngineRuntime
function T_Engine_EngineRuntime.Create(options) end

---@class Engine.EngineRuntime
---@field ActiveSceneName string
---@field FrameComponentCount integer
---@field IsPaused boolean
---@field MainThread Engine.MainThreadContext
---@field Options Engine.EngineOptions
---@field PackedFiles Engine.PackedFiles
---@field Paths Engine.AppPaths
---@field Preferences Engine.PreferenceStore
---@field QuitCode integer?
---@field Resources Engine.PackagedResources
---@field Roots System.Collections.Generic.IReadOnlyList(Engine.SceneObject)
---@field RunningRoutineCount integer
local O_Engine_EngineRuntime = {}
---@param phase integer
---@param system Engine.IFrameSystem
function O_Engine_EngineRuntime:AddSystem(phase, system) end
function O_Engine_EngineRuntime:Dispose() end
---@param name string
function O_Engine_EngineRuntime:LoadScene(name) end
---@param phase integer
---@param system Engine.IFrameSystem
function O_Engine_EngineRuntime:RemoveSystem(phase, system) end
---@param code? integer
function O_Engine_EngineRuntime:RequestQuit(code) end
---@param deltaSeconds number
function O_Engine_EngineRuntime:RunFrame(deltaSeconds) end
---@param paused boolean
function O_Engine_EngineRuntime:SetPaused(paused) end
function O_Engine_EngineRuntime:Shutdown() end
end

do
-- Engine.FontAsset
---@class CLR.Engine.FontAsset
---@overload fun(name: string, filePath: string): Engine.FontAsset
local T_Engine_FontAsset = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_FontAsset.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_FontAsset.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_FontAsset.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_FontAsset.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_FontAsset.KeepAcrossSceneLoads(obj) end

---@class Engine.FontAsset : Engine.Asset
---@field BackendHandle any
---@field FilePath string
---@field IsDestroyed boolean
---@field Name string
---@field ResourcePath string
local O_Engine_FontAsset = {}
---@return string
function O_Engine_FontAsset:ToString() end
end

do
-- Engine.Input.Input
---@class CLR.Engine.Input.Input
---@field MousePosition System.Numerics.Vector2
---@field State Engine.Input.InputState
---@field TouchCount integer
local T_Engine_Input_Input = {}
---@param key integer
---@return boolean
function T_Engine_Input_Input.KeyHeld(key) end
---@param key integer
---@return boolean
function T_Engine_Input_Input.KeyPressed(key) end
---@param button integer
---@return boolean
function T_Engine_Input_Input.MouseButtonPressed(button) end
---@param button integer
---@return boolean
function T_Engine_Input_Input.MouseButtonReleased(button) end
end

do
-- Engine.Input.InputState
---@class CLR.Engine.Input.InputState
---@overload fun(): Engine.Input.InputState
local T_Engine_Input_InputState = {}

---@class Engine.Input.InputState
---@field MousePosition System.Numerics.Vector2
---@field MousePresent boolean
---@field ScrollDelta System.Numerics.Vector2
---@field TouchCount integer
---@field TouchesDriveMouse boolean
---@field TypedText string
local O_Engine_Input_InputState = {}
---@param finger integer
---@param position System.Numerics.Vector2
function O_Engine_Input_InputState:BeginTouch(finger, position) end
---@param finger integer
---@param position? System.Numerics.Vector2?
function O_Engine_Input_InputState:EndTouch(finger, position) end
---@param key integer
---@return boolean
function O_Engine_Input_InputState:KeyHeld(key) end
---@param key integer
---@return boolean
function O_Engine_Input_InputState:KeyPressed(key) end
---@param key integer
---@return boolean
function O_Engine_Input_InputState:KeyReleased(key) end
---@param button integer
---@return boolean
function O_Engine_Input_InputState:MouseButtonHeld(button) end
---@param button integer
---@return boolean
function O_Engine_Input_InputState:MouseButtonPressed(button) end
---@param button integer
---@return boolean
function O_Engine_Input_InputState:MouseButtonReleased(button) end
---@param finger integer
---@param position System.Numerics.Vector2
function O_Engine_Input_InputState:MoveTouch(finger, position) end
---@param phase integer
function O_Engine_Input_InputState:RunPhase(phase) end
---@param key integer
---@param held boolean
---@overload fun(self: any, key: integer, held: boolean, pressed: boolean, released: boolean)
function O_Engine_Input_InputState:SetKey(key, held) end
---@param button integer
---@param held boolean
---@overload fun(self: any, button: integer, held: boolean, pressed: boolean, released: boolean)
function O_Engine_Input_InputState:SetMouseButton(button, held) end
---@param key integer
function O_Engine_Input_InputState:TapKey(key) end
---@param index integer
---@return Engine.Input.Touch
function O_Engine_Input_InputState:TouchAt(index) end
end

do
-- Engine.Input.KeyCode
---@class CLR.Engine.Input.KeyCode
---@field None integer
---@field A integer
---@field B integer
---@field C integer
---@field D integer
---@field E integer
---@field F integer
---@field G integer
---@field H integer
---@field I integer
---@field J integer
---@field K integer
---@field L integer
---@field M integer
---@field N integer
---@field O integer
---@field P integer
---@field Q integer
---@field R integer
---@field S integer
---@field T integer
---@field U integer
---@field V integer
---@field W integer
---@field X integer
---@field Y integer
---@field Z integer
---@field Digit0 integer
---@field Digit1 integer
---@field Digit2 integer
---@field Digit3 integer
---@field Digit4 integer
---@field Digit5 integer
---@field Digit6 integer
---@field Digit7 integer
---@field Digit8 integer
---@field Digit9 integer
---@field F1 integer
---@field F2 integer
---@field F3 integer
---@field F4 integer
---@field F5 integer
---@field F6 integer
---@field F7 integer
---@field F8 integer
---@field F9 integer
---@field F10 integer
---@field F11 integer
---@field F12 integer
---@field Up integer
---@field Down integer
---@field Left integer
---@field Right integer
---@field Return integer
---@field Escape integer
---@field Space integer
---@field Backspace integer
---@field Tab integer
---@field Delete integer
---@field Home integer
---@field End integer
---@field PageUp integer
---@field PageDown integer
---@field LeftShift integer
---@field RightShift integer
---@field LeftControl integer
---@field RightControl integer
---@field LeftAlt integer
---@field RightAlt integer
end

do
-- Engine.Input.TouchPhase
---@class CLR.Engine.Input.TouchPhase
---@field Began integer
---@field Moved integer
---@field Stationary integer
---@field Ended integer
---@field Canceled integer
end

do
-- Engine.Lua.ByteBuffer
---@class CLR.Engine.Lua.ByteBuffer
---@overload fun(length: integer): Engine.Lua.ByteBuffer
local T_Engine_Lua_ByteBuffer = {}
---@param text string
---@return Engine.Lua.ByteBuffer
function T_Engine_Lua_ByteBuffer.FromString(text) end
---@param bytes string
---@return Engine.Lua.ByteBuffer
function T_Engine_Lua_ByteBuffer.Wrap(bytes) end

---@class Engine.Lua.ByteBuffer
---@field Length integer
local O_Engine_Lua_ByteBuffer = {}
---@param value integer
function O_Engine_Lua_ByteBuffer:Fill(value) end
---@return string
---@overload fun(self: any, offset: integer, count: integer): string
function O_Engine_Lua_ByteBuffer:ToBytes() end
---@return string
function O_Engine_Lua_ByteBuffer:ToString() end
---@return string
function O_Engine_Lua_ByteBuffer:ToText() end
---@param offset integer
---@param text string
function O_Engine_Lua_ByteBuffer:Write(offset, text) end
end

do
-- Engine.NetworkReachability
---@class CLR.Engine.NetworkReachability
---@field Offline integer
---@field MobileData integer
---@field LocalNetwork integer
end

do
-- Engine.NetworkStatus
---@class CLR.Engine.NetworkStatus
---@field Reachability integer
local T_Engine_NetworkStatus = {}
---@param interfaces System.Collections.Generic.IEnumerable(System.ValueTuple(System.Net.NetworkInformation.NetworkInterfaceType,System.Net.NetworkInformation.OperationalStatus))
---@return integer
function T_Engine_NetworkStatus.Classify(interfaces) end
end

do
-- Engine.PackagedResources
---@class CLR.Engine.PackagedResources
---@overload fun(root: string): Engine.PackagedResources
local T_Engine_PackagedResources = {}
---@param assetType System.Type
---@param loader fun(arg1: Engine.PackagedResources, arg2: string): Engine.Asset
function T_Engine_PackagedResources.RegisterLoader(assetType, loader) end

---@class Engine.PackagedResources
---@field Root string
local O_Engine_PackagedResources = {}
---@param path string
---@param type System.Type
---@return Engine.Asset
function O_Engine_PackagedResources:Load(path, type) end
---@param path string
---@param extensions System.Collections.Generic.IReadOnlyList(System.String)
---@return string
function O_Engine_PackagedResources:Locate(path, extensions) end
end

do
-- Engine.Particles.Gradient
---@class CLR.Engine.Particles.Gradient
---@overload fun(): Engine.Particles.Gradient
---@overload fun(keys: Engine.Particles.GradientKey[]): Engine.Particles.Gradient
local T_Engine_Particles_Gradient = {}
---@param colors Engine.Color[]
---@return Engine.Particles.Gradient
function T_Engine_Particles_Gradient.Even(colors) end

---@class Engine.Particles.Gradient
---@field KeyCount integer
local O_Engine_Particles_Gradient = {}
---@param time number
---@param color Engine.Color
function O_Engine_Particles_Gradient:AddKey(time, color) end
---@param t number
---@return Engine.Color
function O_Engine_Particles_Gradient:Evaluate(t) end
---@param index integer
---@return Engine.Particles.GradientKey
function O_Engine_Particles_Gradient:GetKey(index) end
---@param keys Engine.Particles.GradientKey[]
function O_Engine_Particles_Gradient:SetKeys(keys) end
end

do
-- Engine.Particles.GradientKey
---@class CLR.Engine.Particles.GradientKey
---@overload fun(Time: number, Color: Engine.Color): Engine.Particles.GradientKey
local T_Engine_Particles_GradientKey = {}

---@class Engine.Particles.GradientKey
---@field Color Engine.Color
---@field Time number
local O_Engine_Particles_GradientKey = {}
---@param obj any
---@return boolean
---@overload fun(self: any, other: Engine.Particles.GradientKey): boolean
function O_Engine_Particles_GradientKey:Equals(obj) end
---@return integer
function O_Engine_Particles_GradientKey:GetHashCode() end
---@return string
function O_Engine_Particles_GradientKey:ToString() end
end

do
-- Engine.Particles.ParticleShape
---@class CLR.Engine.Particles.ParticleShape
---@overload fun(): Engine.Particles.ParticleShape
local T_Engine_Particles_ParticleShape = {}

---@class Engine.Particles.ParticleShape
---@field Angle number
---@field Box System.Numerics.Vector2
---@field FromRim boolean
---@field Radius number
---@field RandomizeDirection number
---@field Type integer
local O_Engine_Particles_ParticleShape = {}
end

do
-- Engine.Particles.ParticleSystem
---@class CLR.Engine.Particles.ParticleSystem
---@overload fun(): Engine.Particles.ParticleSystem
local T_Engine_Particles_ParticleSystem = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Particles_ParticleSystem.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Particles_ParticleSystem.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Particles_ParticleSystem.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Particles_ParticleSystem.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Particles_ParticleSystem.KeepAcrossSceneLoads(obj) end

---@class Engine.Particles.ParticleSystem : Engine.Component
---@field AngularVelocity System.Numerics.Vector2
---@field AutoRandomSeed boolean
---@field Bursts System.Collections.Generic.List(System.Numerics.Vector4)
---@field ColorOverLifetime Engine.Particles.Gradient
---@field ColorOverLifetimeKeys System.Collections.Generic.List(Engine.Color)
---@field Duration number
---@field EmissionRate number
---@field Enabled boolean
---@field Gravity System.Numerics.Vector2
---@field IsDestroyed boolean
---@field IsEmitting boolean
---@field IsEnabledInTree boolean
---@field IsPaused boolean
---@field IsPlaying boolean
---@field Looping boolean
---@field MaxParticles integer
---@field Name string
---@field ParticleCount integer
---@field PlayOnStart boolean
---@field Prewarm boolean
---@field RandomSeed integer
---@field SceneObject Engine.SceneObject
---@field Shape Engine.Particles.ParticleShape
---@field ShapeAngle number
---@field ShapeBox System.Numerics.Vector2
---@field ShapeFromRim boolean
---@field ShapeRadius number
---@field ShapeType integer
---@field SimulationSpace integer
---@field SimulationToWorld System.Numerics.Matrix3x2
---@field SizeOverLifetime Engine.Animation.AnimationCurve
---@field SizeOverLifetimeKeys System.Collections.Generic.List(System.Numerics.Vector2)
---@field StartColor Engine.Color
---@field StartColor2 Engine.Color
---@field StartLifetime System.Numerics.Vector2
---@field StartRotation System.Numerics.Vector2
---@field StartSize System.Numerics.Vector2
---@field StartSpeed System.Numerics.Vector2
---@field Time number
---@field Transform Engine.Transform
local O_Engine_Particles_ParticleSystem = {}
---@param time number
---@param count integer
---@param cycles? integer
---@param interval? number
function O_Engine_Particles_ParticleSystem:AddBurst(time, count, cycles, interval) end
---@param mesh Engine.Drawing.Mesh
---@param uv System.Numerics.Vector4
function O_Engine_Particles_ParticleSystem:BuildMesh(mesh, uv) end
function O_Engine_Particles_ParticleSystem:Clear() end
---@param count integer
function O_Engine_Particles_ParticleSystem:Emit(count) end
---@param index integer
---@return System.Numerics.Vector2
function O_Engine_Particles_ParticleSystem:GetParticlePosition(index) end
function O_Engine_Particles_ParticleSystem:Pause() end
function O_Engine_Particles_ParticleSystem:Play() end
function O_Engine_Particles_ParticleSystem:Reseed() end
---@param seconds number
function O_Engine_Particles_ParticleSystem:Simulate(seconds) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_Particles_ParticleSystem:StartRoutine(steps) end
---@param clear? boolean
function O_Engine_Particles_ParticleSystem:Stop(clear) end
function O_Engine_Particles_ParticleSystem:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_Particles_ParticleSystem:StopRoutine(routine) end
---@return string
function O_Engine_Particles_ParticleSystem:ToString() end
end

do
-- Engine.Particles.ParticleSystemRenderer
---@class CLR.Engine.Particles.ParticleSystemRenderer
---@overload fun(): Engine.Particles.ParticleSystemRenderer
local T_Engine_Particles_ParticleSystemRenderer = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Particles_ParticleSystemRenderer.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Particles_ParticleSystemRenderer.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Particles_ParticleSystemRenderer.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Particles_ParticleSystemRenderer.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Particles_ParticleSystemRenderer.KeepAcrossSceneLoads(obj) end

---@class Engine.Particles.ParticleSystemRenderer : Engine.Drawing.WorldRenderer
---@field Color Engine.Color
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field MaskInteraction integer
---@field Material Engine.Drawing.Material
---@field Mesh Engine.Drawing.Mesh
---@field Name string
---@field SceneObject Engine.SceneObject
---@field SortingOrder integer
---@field Sprite Engine.Drawing.Sprite
---@field Transform Engine.Transform
local O_Engine_Particles_ParticleSystemRenderer = {}
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_Particles_ParticleSystemRenderer:StartRoutine(steps) end
function O_Engine_Particles_ParticleSystemRenderer:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_Particles_ParticleSystemRenderer:StopRoutine(routine) end
---@return string
function O_Engine_Particles_ParticleSystemRenderer:ToString() end
end

do
-- Engine.Particles.ShapeType
---@class CLR.Engine.Particles.ShapeType
---@field Cone integer
---@field Circle integer
---@field Box integer
---@field Edge integer
end

do
-- Engine.Particles.SimulationSpace
---@class CLR.Engine.Particles.SimulationSpace
---@field Local integer
---@field World integer
end

do
-- Engine.Particles.UIParticleRenderer
---@class CLR.Engine.Particles.UIParticleRenderer
---@overload fun(): Engine.Particles.UIParticleRenderer
local T_Engine_Particles_UIParticleRenderer = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Particles_UIParticleRenderer.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Particles_UIParticleRenderer.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Particles_UIParticleRenderer.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Particles_UIParticleRenderer.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Particles_UIParticleRenderer.KeepAcrossSceneLoads(obj) end

---@class Engine.Particles.UIParticleRenderer : Engine.UI.Graphic
---@field Color Engine.Color
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Material Engine.Drawing.Material
---@field Mesh Engine.Drawing.Mesh
---@field Name string
---@field RaycastTarget boolean
---@field RectTransform Engine.RectTransform
---@field SceneObject Engine.SceneObject
---@field Sprite Engine.Drawing.Sprite
---@field Tint Engine.Color
---@field Transform Engine.Transform
local O_Engine_Particles_UIParticleRenderer = {}
---@param screenPoint System.Numerics.Vector2
---@return boolean
function O_Engine_Particles_UIParticleRenderer:HitTest(screenPoint) end
---@param list Engine.Drawing.DrawList
---@param groupAlpha number
function O_Engine_Particles_UIParticleRenderer:Populate(list, groupAlpha) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_Particles_UIParticleRenderer:StartRoutine(steps) end
function O_Engine_Particles_UIParticleRenderer:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_Particles_UIParticleRenderer:StopRoutine(routine) end
---@return string
function O_Engine_Particles_UIParticleRenderer:ToString() end
end

do
-- Engine.Physics.BoxCollider
---@class CLR.Engine.Physics.BoxCollider
---@overload fun(): Engine.Physics.BoxCollider
local T_Engine_Physics_BoxCollider = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Physics_BoxCollider.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Physics_BoxCollider.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Physics_BoxCollider.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Physics_BoxCollider.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Physics_BoxCollider.KeepAcrossSceneLoads(obj) end

---@class Engine.Physics.BoxCollider : Engine.Component
---@field Center System.Numerics.Vector3
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Layer integer
---@field Name string
---@field SceneObject Engine.SceneObject
---@field Size System.Numerics.Vector3
---@field Transform Engine.Transform
local O_Engine_Physics_BoxCollider = {}
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_Physics_BoxCollider:StartRoutine(steps) end
function O_Engine_Physics_BoxCollider:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_Physics_BoxCollider:StopRoutine(routine) end
---@return string
function O_Engine_Physics_BoxCollider:ToString() end
end

do
-- Engine.Physics.LayerMask
---@class CLR.Engine.Physics.LayerMask
---@overload fun(Value: integer): Engine.Physics.LayerMask
---@field DefaultLayer integer
---@field DefaultRaycastLayers Engine.Physics.LayerMask
---@field Everything Engine.Physics.LayerMask
---@field IgnoreRaycastLayer integer
---@field Nothing Engine.Physics.LayerMask
local T_Engine_Physics_LayerMask = {}
---@param layer integer
---@return Engine.Physics.LayerMask
function T_Engine_Physics_LayerMask.FromLayer(layer) end
---@param names string[]
---@return Engine.Physics.LayerMask
function T_Engine_Physics_LayerMask.GetMask(names) end
---@param name string
---@return integer
function T_Engine_Physics_LayerMask.LayerNamed(name) end
---@param layer integer
---@return string
function T_Engine_Physics_LayerMask.NameOfLayer(layer) end
---@param layer integer
---@param name string
function T_Engine_Physics_LayerMask.SetLayerName(layer, name) end

---@class Engine.Physics.LayerMask
---@field Value integer
local O_Engine_Physics_LayerMask = {}
---@param other Engine.Physics.LayerMask
---@return Engine.Physics.LayerMask
function O_Engine_Physics_LayerMask:BitwiseAnd(other) end
---@param other Engine.Physics.LayerMask
---@return Engine.Physics.LayerMask
function O_Engine_Physics_LayerMask:BitwiseOr(other) end
---@return Engine.Physics.LayerMask
function O_Engine_Physics_LayerMask:Complement() end
---@param layer integer
---@return boolean
function O_Engine_Physics_LayerMask:Contains(layer) end
---@param obj any
---@return boolean
---@overload fun(self: any, other: Engine.Physics.LayerMask): boolean
function O_Engine_Physics_LayerMask:Equals(obj) end
---@return integer
function O_Engine_Physics_LayerMask:GetHashCode() end
---@return string
function O_Engine_Physics_LayerMask:ToString() end
end

do
-- Engine.Physics.Physics
---@class CLR.Engine.Physics.Physics
---@field Infinity number
local T_Engine_Physics_Physics = {}
---@param ray Engine.Physics.Ray
---@param maxDistance? number
---@param layerMask? integer
---@return Engine.Physics.RaycastHit[]
function T_Engine_Physics_Physics.RaycastAll(ray, maxDistance, layerMask) end
---@param ray Engine.Physics.Ray
---@param maxDistance? number
---@param layerMask? integer
---@return Engine.Physics.RaycastHit
function T_Engine_Physics_Physics.RaycastNearest(ray, maxDistance, layerMask) end
end

do
-- Engine.Physics.Ray
---@class CLR.Engine.Physics.Ray
---@overload fun(origin: System.Numerics.Vector3, direction: System.Numerics.Vector3): Engine.Physics.Ray
local T_Engine_Physics_Ray = {}

---@class Engine.Physics.Ray
---@field Direction System.Numerics.Vector3
---@field Origin System.Numerics.Vector3
local O_Engine_Physics_Ray = {}
---@param obj any
---@return boolean
---@overload fun(self: any, other: Engine.Physics.Ray): boolean
function O_Engine_Physics_Ray:Equals(obj) end
---@return integer
function O_Engine_Physics_Ray:GetHashCode() end
---@param distance number
---@return System.Numerics.Vector3
function O_Engine_Physics_Ray:GetPoint(distance) end
---@return string
function O_Engine_Physics_Ray:ToString() end
end

do
-- Engine.Physics.RaycastHit
---@class CLR.Engine.Physics.RaycastHit
---@overload fun(Collider: Engine.Physics.BoxCollider, Point: System.Numerics.Vector3, Normal: System.Numerics.Vector3, Distance: number): Engine.Physics.RaycastHit
local T_Engine_Physics_RaycastHit = {}

---@class Engine.Physics.RaycastHit
---@field Collider Engine.Physics.BoxCollider
---@field Distance number
---@field IsEmpty boolean
---@field Normal System.Numerics.Vector3
---@field Point System.Numerics.Vector3
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_Engine_Physics_RaycastHit = {}
---@param obj any
---@return boolean
---@overload fun(self: any, other: Engine.Physics.RaycastHit): boolean
function O_Engine_Physics_RaycastHit:Equals(obj) end
---@return integer
function O_Engine_Physics_RaycastHit:GetHashCode() end
---@return string
function O_Engine_Physics_RaycastHit:ToString() end
end

do
-- Engine.Platform.DeviceFacts
---@class CLR.Engine.Platform.DeviceFacts
---@field Current Engine.Platform.DeviceFacts
---@field IdentifierFileName string
local T_Engine_Platform_DeviceFacts = {}
---@param culture System.Globalization.CultureInfo
---@return integer
function T_Engine_Platform_DeviceFacts.LanguageOf(culture) end

---@class Engine.Platform.DeviceFacts
---@field DeviceModel string
---@field IsAndroid boolean
---@field Language integer
---@field OperatingSystemName string
---@field Platform integer
---@field UniqueIdentifier string
local O_Engine_Platform_DeviceFacts = {}
end

do
-- Engine.Platform.DeviceLanguage
---@class CLR.Engine.Platform.DeviceLanguage
---@field Unknown integer
---@field Arabic integer
---@field Chinese integer
---@field ChineseSimplified integer
---@field ChineseTraditional integer
---@field Czech integer
---@field Danish integer
---@field Dutch integer
---@field English integer
---@field Finnish integer
---@field French integer
---@field German integer
---@field Greek integer
---@field Hebrew integer
---@field Hungarian integer
---@field Indonesian integer
---@field Italian integer
---@field Japanese integer
---@field Korean integer
---@field Norwegian integer
---@field Polish integer
---@field Portuguese integer
---@field Romanian integer
---@field Russian integer
---@field Spanish integer
---@field Swedish integer
---@field Thai integer
---@field Turkish integer
---@field Ukrainian integer
---@field Vietnamese integer
end

do
-- Engine.Platform.PlatformKind
---@class CLR.Engine.Platform.PlatformKind
---@field LinuxDesktop integer
---@field WindowsDesktop integer
---@field MacDesktop integer
---@field Android integer
end

do
-- Engine.PreferenceStore
---@class CLR.Engine.PreferenceStore
---@overload fun(path: string): Engine.PreferenceStore
---@field FileName string
local T_Engine_PreferenceStore = {}

---@class Engine.PreferenceStore
---@field FilePath string
local O_Engine_PreferenceStore = {}
function O_Engine_PreferenceStore:DeleteAll() end
---@param key string
function O_Engine_PreferenceStore:DeleteKey(key) end
---@param key string
---@param defaultValue? number
---@return number
function O_Engine_PreferenceStore:GetFloat(key, defaultValue) end
---@param key string
---@param defaultValue? integer
---@return integer
function O_Engine_PreferenceStore:GetInt(key, defaultValue) end
---@param key string
---@param defaultValue? string
---@return string
function O_Engine_PreferenceStore:GetString(key, defaultValue) end
---@param key string
---@return boolean
function O_Engine_PreferenceStore:HasKey(key) end
function O_Engine_PreferenceStore:Save() end
function O_Engine_PreferenceStore:SaveIfChanged() end
---@return boolean
function O_Engine_PreferenceStore:SaveNow() end
---@param key string
---@param value number
function O_Engine_PreferenceStore:SetFloat(key, value) end
---@param key string
---@param value integer
function O_Engine_PreferenceStore:SetInt(key, value) end
---@param key string
---@param value string
function O_Engine_PreferenceStore:SetString(key, value) end
---@return string
function O_Engine_PreferenceStore:ToString() end
end

do
-- Engine.RectOffset
---@class CLR.Engine.RectOffset
---@overload fun(Left: integer, Right: integer, Top: integer, Bottom: integer): Engine.RectOffset
local T_Engine_RectOffset = {}

---@class Engine.RectOffset
---@field Bottom integer
---@field Horizontal integer
---@field Left integer
---@field Right integer
---@field Top integer
---@field Vertical integer
local O_Engine_RectOffset = {}
---@param r Engine.UIRect
---@return Engine.UIRect
function O_Engine_RectOffset:Add(r) end
---@param obj any
---@return boolean
---@overload fun(self: any, other: Engine.RectOffset): boolean
function O_Engine_RectOffset:Equals(obj) end
---@return integer
function O_Engine_RectOffset:GetHashCode() end
---@param r Engine.UIRect
---@return Engine.UIRect
function O_Engine_RectOffset:Remove(r) end
---@return string
function O_Engine_RectOffset:ToString() end
end

do
-- Engine.RectTransform
---@class CLR.Engine.RectTransform
---@overload fun(): Engine.RectTransform
---@field ChangeStamp integer
local T_Engine_RectTransform = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_RectTransform.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_RectTransform.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_RectTransform.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_RectTransform.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_RectTransform.KeepAcrossSceneLoads(obj) end

---@class Engine.RectTransform : Engine.Transform
---@field AnchorMax System.Numerics.Vector2
---@field AnchorMin System.Numerics.Vector2
---@field AnchoredPosition System.Numerics.Vector2
---@field ChildCount integer
---@field Children System.Collections.Generic.IReadOnlyList(Engine.Transform)
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field LocalPosition System.Numerics.Vector3
---@field LocalRotation number
---@field LocalScale System.Numerics.Vector3
---@field LocalToWorld System.Numerics.Matrix3x2
---@field Name string
---@field Parent Engine.Transform
---@field Path string
---@field Pivot System.Numerics.Vector2
---@field Position System.Numerics.Vector3
---@field Rect Engine.UIRect
---@field Root Engine.Transform
---@field SceneObject Engine.SceneObject
---@field SiblingIndex integer
---@field Size System.Numerics.Vector2
---@field SizeOffset System.Numerics.Vector2
---@field Transform Engine.Transform
---@field WorldBounds Engine.UIRect
local O_Engine_RectTransform = {}
---@param world System.Numerics.Vector2
---@return boolean
function O_Engine_RectTransform:ContainsWorldPoint(world) end
---@param relativePath string
---@return Engine.Transform
function O_Engine_RectTransform:Find(relativePath) end
---@param index integer
---@return Engine.Transform
function O_Engine_RectTransform:GetChild(index) end
function O_Engine_RectTransform:PlaceFirst() end
function O_Engine_RectTransform:PlaceLast() end
---@param parent Engine.Transform
---@param keepWorld? boolean
function O_Engine_RectTransform:SetParent(parent, keepWorld) end
---@param axis integer
---@param size number
function O_Engine_RectTransform:SetSize(axis, size) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_RectTransform:StartRoutine(steps) end
function O_Engine_RectTransform:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_RectTransform:StopRoutine(routine) end
---@return string
function O_Engine_RectTransform:ToString() end
end

do
-- Engine.SceneFile
---@class CLR.Engine.SceneFile
local T_Engine_SceneFile = {}
---@param json string
---@param sourceName? string
---@return System.Collections.Generic.List(Engine.SceneObject)
function T_Engine_SceneFile.LoadSceneText(json, sourceName) end
---@param path string
function T_Engine_SceneFile.WarmUp(path) end
end

do
-- Engine.SceneLoadMode
---@class CLR.Engine.SceneLoadMode
---@field Single integer
---@field Additive integer
end

do
-- Engine.SceneLoading
---@class CLR.Engine.SceneLoading
---@field ActiveScene Engine.SceneRecord
local T_Engine_SceneLoading = {}
---@param name string
---@return boolean
function T_Engine_SceneLoading.Exists(name) end
---@param name string
---@param mode? integer
function T_Engine_SceneLoading.LoadScene(name, mode) end
---@return System.Collections.Generic.List(Engine.SceneRecord)
function T_Engine_SceneLoading.Scenes() end
end

do
-- Engine.SceneObject
---@class CLR.Engine.SceneObject
---@overload fun(name?: string): Engine.SceneObject
local T_Engine_SceneObject = {}
---@param name string
---@param parent? Engine.Transform
---@return Engine.SceneObject
function T_Engine_SceneObject.CreateUI(name, parent) end
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_SceneObject.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_SceneObject.DestroyNow(obj) end
---@param nameOrPath string
---@return Engine.SceneObject
function T_Engine_SceneObject.Find(nameOrPath) end
---@param original Engine.SceneObject
---@param parent? Engine.Transform
---@return Engine.SceneObject
---@overload fun(template: Engine.SceneTemplate, parent?: Engine.Transform): Engine.SceneObject
function T_Engine_SceneObject.Instantiate(original, parent) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_SceneObject.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_SceneObject.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_SceneObject.KeepAcrossSceneLoads(obj) end

---@class Engine.SceneObject : Engine.EngineObject
---@field ActiveFlag boolean
---@field ActiveInTree boolean
---@field Components System.Collections.Generic.IReadOnlyList(Engine.Component)
---@field IsDestroyed boolean
---@field Name string
---@field RectTransform Engine.RectTransform
---@field Transform Engine.Transform
local O_Engine_SceneObject = {}
---@param type System.Type
---@return Engine.Component
function O_Engine_SceneObject:AddComponent(type) end
---@param type System.Type
---@return Engine.Component
function O_Engine_SceneObject:GetComponent(type) end
---@param value boolean
function O_Engine_SceneObject:SetActive(value) end
---@return string
function O_Engine_SceneObject:ToString() end
end

do
-- Engine.SceneRecord
---@class CLR.Engine.SceneRecord
---@overload fun(Name: string, Path: string, IsActive: boolean): Engine.SceneRecord
local T_Engine_SceneRecord = {}

---@class Engine.SceneRecord
---@field IsActive boolean
---@field Name string
---@field Path string
local O_Engine_SceneRecord = {}
---@param obj any
---@return boolean
---@overload fun(self: any, other: Engine.SceneRecord): boolean
function O_Engine_SceneRecord:Equals(obj) end
---@return integer
function O_Engine_SceneRecord:GetHashCode() end
---@return string
function O_Engine_SceneRecord:ToString() end
end

do
-- Engine.Skeleton.AnimationState
---@class CLR.Engine.Skeleton.AnimationState
---@overload fun(data: Engine.Skeleton.SkeletonData): Engine.Skeleton.AnimationState
local T_Engine_Skeleton_AnimationState = {}

---@class Engine.Skeleton.AnimationState
---@field Data Engine.Skeleton.SkeletonData
---@field TimeScale number
local O_Engine_Skeleton_AnimationState = {}
---@param track integer
---@param name string
---@param loop boolean
---@param delay number
---@return Engine.Skeleton.TrackEntry
function O_Engine_Skeleton_AnimationState:AddAnimation(track, name, loop, delay) end
---@param skeleton Engine.Skeleton.Skeleton
function O_Engine_Skeleton_AnimationState:Apply(skeleton) end
---@param track integer
function O_Engine_Skeleton_AnimationState:ClearTrack(track) end
function O_Engine_Skeleton_AnimationState:ClearTracks() end
---@param track integer
---@return Engine.Skeleton.TrackEntry
function O_Engine_Skeleton_AnimationState:GetCurrent(track) end
---@param track integer
---@param name string
---@param loop boolean
---@return Engine.Skeleton.TrackEntry
function O_Engine_Skeleton_AnimationState:SetAnimation(track, name, loop) end
---@param delta number
function O_Engine_Skeleton_AnimationState:Update(delta) end
end

do
-- Engine.Skeleton.Bone
---@class CLR.Engine.Skeleton.Bone
local T_Engine_Skeleton_Bone = {}

---@class Engine.Skeleton.Bone
---@field Data Engine.Skeleton.BoneData
---@field Parent Engine.Skeleton.Bone
---@field Rotation number
---@field ScaleX number
---@field ScaleY number
---@field World System.Numerics.Matrix3x2
---@field WorldPosition System.Numerics.Vector2
---@field X number
---@field Y number
local O_Engine_Skeleton_Bone = {}
function O_Engine_Skeleton_Bone:ResetPose() end
end

do
-- Engine.Skeleton.BoneData
---@class CLR.Engine.Skeleton.BoneData
local T_Engine_Skeleton_BoneData = {}

---@class Engine.Skeleton.BoneData
---@field Index integer
---@field Name string
---@field Parent Engine.Skeleton.BoneData
---@field Rotation number
---@field ScaleX number
---@field ScaleY number
---@field X number
---@field Y number
local O_Engine_Skeleton_BoneData = {}
end

do
-- Engine.Skeleton.Skeleton
---@class CLR.Engine.Skeleton.Skeleton
---@overload fun(data: Engine.Skeleton.SkeletonData): Engine.Skeleton.Skeleton
local T_Engine_Skeleton_Skeleton = {}

---@class Engine.Skeleton.Skeleton
---@field Bones System.Collections.Generic.List(Engine.Skeleton.Bone)
---@field Color Engine.Color
---@field Data Engine.Skeleton.SkeletonData
---@field Slots System.Collections.Generic.List(Engine.Skeleton.Slot)
local O_Engine_Skeleton_Skeleton = {}
---@param name string
---@return Engine.Skeleton.Bone
function O_Engine_Skeleton_Skeleton:FindBone(name) end
---@param name string
---@return Engine.Skeleton.Slot
function O_Engine_Skeleton_Skeleton:FindSlot(name) end
function O_Engine_Skeleton_Skeleton:ResetBonePose() end
function O_Engine_Skeleton_Skeleton:ResetPose() end
---@param slotName string
---@param attachmentName string
function O_Engine_Skeleton_Skeleton:SetAttachment(slotName, attachmentName) end
function O_Engine_Skeleton_Skeleton:UpdateWorldTransform() end
end

do
-- Engine.Skeleton.SkeletonAnimationClip
---@class CLR.Engine.Skeleton.SkeletonAnimationClip
local T_Engine_Skeleton_SkeletonAnimationClip = {}

---@class Engine.Skeleton.SkeletonAnimationClip
---@field Duration number
---@field Name string
---@field Timelines System.Collections.Generic.List(Engine.Skeleton.Timeline)
local O_Engine_Skeleton_SkeletonAnimationClip = {}
---@param skeleton Engine.Skeleton.Skeleton
---@param time number
function O_Engine_Skeleton_SkeletonAnimationClip:Apply(skeleton, time) end
end

do
-- Engine.Skeleton.SkeletonData
---@class CLR.Engine.Skeleton.SkeletonData
---@overload fun(): Engine.Skeleton.SkeletonData
local T_Engine_Skeleton_SkeletonData = {}
---@param json string
---@param resources Engine.PackagedResources
---@param source string
---@return Engine.Skeleton.SkeletonData
function T_Engine_Skeleton_SkeletonData.Parse(json, resources, source) end

---@class Engine.Skeleton.SkeletonData
---@field Animations System.Collections.Generic.Dictionary(System.String,Engine.Skeleton.SkeletonAnimationClip)
---@field Bones System.Collections.Generic.List(Engine.Skeleton.BoneData)
---@field Slots System.Collections.Generic.List(Engine.Skeleton.SlotData)
local O_Engine_Skeleton_SkeletonData = {}
---@param name string
---@return Engine.Skeleton.SkeletonAnimationClip
function O_Engine_Skeleton_SkeletonData:FindAnimation(name) end
---@param name string
---@return Engine.Skeleton.BoneData
function O_Engine_Skeleton_SkeletonData:FindBone(name) end
---@param name string
---@return Engine.Skeleton.SlotData
function O_Engine_Skeleton_SkeletonData:FindSlot(name) end
end

do
-- Engine.Skeleton.SkeletonDataAsset
---@class CLR.Engine.Skeleton.SkeletonDataAsset
---@overload fun(name: string, json: string, resources: Engine.PackagedResources): Engine.Skeleton.SkeletonDataAsset
local T_Engine_Skeleton_SkeletonDataAsset = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Skeleton_SkeletonDataAsset.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Skeleton_SkeletonDataAsset.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Skeleton_SkeletonDataAsset.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Skeleton_SkeletonDataAsset.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Skeleton_SkeletonDataAsset.KeepAcrossSceneLoads(obj) end

---@class Engine.Skeleton.SkeletonDataAsset : Engine.Asset
---@field Data Engine.Skeleton.SkeletonData
---@field IsDestroyed boolean
---@field Name string
---@field ResourcePath string
local O_Engine_Skeleton_SkeletonDataAsset = {}
---@return string
function O_Engine_Skeleton_SkeletonDataAsset:ToString() end
end

do
-- Engine.Skeleton.SkeletonRenderer
---@class CLR.Engine.Skeleton.SkeletonRenderer
---@overload fun(): Engine.Skeleton.SkeletonRenderer
local T_Engine_Skeleton_SkeletonRenderer = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Skeleton_SkeletonRenderer.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Skeleton_SkeletonRenderer.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Skeleton_SkeletonRenderer.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Skeleton_SkeletonRenderer.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Skeleton_SkeletonRenderer.KeepAcrossSceneLoads(obj) end

---@class Engine.Skeleton.SkeletonRenderer : Engine.Drawing.WorldRenderer
---@field AnimationName string
---@field AnimationState Engine.Skeleton.AnimationState
---@field Color Engine.Color
---@field CurrentInstruction Engine.Skeleton.RenderInstruction
---@field DrawInWorld boolean
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Loop boolean
---@field MaskInteraction integer
---@field Material Engine.Drawing.Material
---@field MeshGenerator Engine.Skeleton.SkeletonMeshGenerator
---@field Name string
---@field SceneObject Engine.SceneObject
---@field Skeleton Engine.Skeleton.Skeleton
---@field SkeletonData Engine.Skeleton.SkeletonDataAsset
---@field SortingOrder integer
---@field TimeScale number
---@field Transform Engine.Transform
local O_Engine_Skeleton_SkeletonRenderer = {}
function O_Engine_Skeleton_SkeletonRenderer:Initialize() end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_Skeleton_SkeletonRenderer:StartRoutine(steps) end
function O_Engine_Skeleton_SkeletonRenderer:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_Skeleton_SkeletonRenderer:StopRoutine(routine) end
---@return string
function O_Engine_Skeleton_SkeletonRenderer:ToString() end
end

do
-- Engine.Skeleton.Slot
---@class CLR.Engine.Skeleton.Slot
local T_Engine_Skeleton_Slot = {}

---@class Engine.Skeleton.Slot
---@field Attachment Engine.Skeleton.RegionAttachment
---@field Bone Engine.Skeleton.Bone
---@field Color Engine.Color
---@field Data Engine.Skeleton.SlotData
local O_Engine_Skeleton_Slot = {}
function O_Engine_Skeleton_Slot:ResetPose() end
end

do
-- Engine.Skeleton.TrackEntry
---@class CLR.Engine.Skeleton.TrackEntry
local T_Engine_Skeleton_TrackEntry = {}

---@class Engine.Skeleton.TrackEntry
---@field Animation Engine.Skeleton.SkeletonAnimationClip
---@field AnimationTime number
---@field Delay number
---@field IsComplete boolean
---@field Loop boolean
---@field Next Engine.Skeleton.TrackEntry
---@field TimeScale number
---@field TrackIndex integer
---@field TrackTime number
local O_Engine_Skeleton_TrackEntry = {}
end

do
-- Engine.Texture
---@class CLR.Engine.Texture
---@overload fun(name: string, pngBytes: string): Engine.Texture
---@overload fun(name: string, filePath: string, width: integer, height: integer): Engine.Texture
local T_Engine_Texture = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Texture.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Texture.DestroyNow(obj) end
---@param name string
---@param path string
---@return Engine.Texture
function T_Engine_Texture.FromFile(name, path) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Texture.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Texture.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Texture.KeepAcrossSceneLoads(obj) end

---@class Engine.Texture : Engine.Asset
---@field BackendHandle any
---@field FilePath string
---@field Height integer
---@field IsDestroyed boolean
---@field Name string
---@field PngBytes string
---@field ResourcePath string
---@field Width integer
local O_Engine_Texture = {}
---@return string
function O_Engine_Texture:ToString() end
end

do
-- Engine.Transform
---@class CLR.Engine.Transform
---@overload fun(): Engine.Transform
---@field ChangeStamp integer
local T_Engine_Transform = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_Transform.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_Transform.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Transform.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_Transform.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_Transform.KeepAcrossSceneLoads(obj) end

---@class Engine.Transform : Engine.Component
---@field ChildCount integer
---@field Children System.Collections.Generic.IReadOnlyList(Engine.Transform)
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field LocalPosition System.Numerics.Vector3
---@field LocalRotation number
---@field LocalScale System.Numerics.Vector3
---@field LocalToWorld System.Numerics.Matrix3x2
---@field Name string
---@field Parent Engine.Transform
---@field Path string
---@field Position System.Numerics.Vector3
---@field Root Engine.Transform
---@field SceneObject Engine.SceneObject
---@field SiblingIndex integer
---@field Transform Engine.Transform
local O_Engine_Transform = {}
---@param relativePath string
---@return Engine.Transform
function O_Engine_Transform:Find(relativePath) end
---@param index integer
---@return Engine.Transform
function O_Engine_Transform:GetChild(index) end
function O_Engine_Transform:PlaceFirst() end
function O_Engine_Transform:PlaceLast() end
---@param parent Engine.Transform
---@param keepWorld? boolean
function O_Engine_Transform:SetParent(parent, keepWorld) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_Transform:StartRoutine(steps) end
function O_Engine_Transform:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_Transform:StopRoutine(routine) end
---@return string
function O_Engine_Transform:ToString() end
end

do
-- Engine.Tweening.Ease
---@class CLR.Engine.Tweening.Ease
---@field Linear integer
---@field InSine integer
---@field OutSine integer
---@field InOutSine integer
---@field InQuad integer
---@field OutQuad integer
---@field InOutQuad integer
---@field InCubic integer
---@field OutCubic integer
---@field InOutCubic integer
---@field InQuart integer
---@field OutQuart integer
---@field InOutQuart integer
---@field InQuint integer
---@field OutQuint integer
---@field InOutQuint integer
---@field InExpo integer
---@field OutExpo integer
---@field InOutExpo integer
---@field InCirc integer
---@field OutCirc integer
---@field InOutCirc integer
---@field InBack integer
---@field OutBack integer
---@field InOutBack integer
---@field InElastic integer
---@field OutElastic integer
---@field InOutElastic integer
---@field InBounce integer
---@field OutBounce integer
---@field InOutBounce integer
end

do
-- Engine.Tweening.LoopMode
---@class CLR.Engine.Tweening.LoopMode
---@field Restart integer
---@field BackAndForth integer
end

do
-- Engine.Tweening.PathType
---@class CLR.Engine.Tweening.PathType
---@field Linear integer
---@field CatmullRom integer
end

do
-- Engine.Tweening.Sequence
---@class CLR.Engine.Tweening.Sequence
local T_Engine_Tweening_Sequence = {}

---@class Engine.Tweening.Sequence : Engine.Tweening.Tween
---@field Delay number
---@field Duration number
---@field Ease integer
---@field Elapsed number
---@field FullDuration number
---@field HasStarted boolean
---@field Id any
---@field IgnoreTimeScale boolean
---@field IsActive boolean
---@field IsComplete boolean
---@field IsPlaying boolean
---@field LoopMode integer
---@field Loops integer
---@field LoopsDone integer
---@field MemberCount integer
---@field Parent Engine.Tweening.Sequence
---@field Target any
local O_Engine_Tweening_Sequence = {}
---@param tween Engine.Tweening.Tween
---@return Engine.Tweening.Sequence
function O_Engine_Tweening_Sequence:Append(tween) end
---@param callback fun()
---@return Engine.Tweening.Sequence
function O_Engine_Tweening_Sequence:AppendCall(callback) end
---@param seconds number
---@return Engine.Tweening.Sequence
function O_Engine_Tweening_Sequence:AppendPause(seconds) end
function O_Engine_Tweening_Sequence:Complete() end
---@param atSeconds number
---@param tween Engine.Tweening.Tween
---@return Engine.Tweening.Sequence
function O_Engine_Tweening_Sequence:Insert(atSeconds, tween) end
---@param atSeconds number
---@param callback fun()
---@return Engine.Tweening.Sequence
function O_Engine_Tweening_Sequence:InsertCall(atSeconds, callback) end
---@param tween Engine.Tweening.Tween
---@return Engine.Tweening.Sequence
function O_Engine_Tweening_Sequence:Join(tween) end
---@param complete? boolean
function O_Engine_Tweening_Sequence:Kill(complete) end
function O_Engine_Tweening_Sequence:Pause() end
function O_Engine_Tweening_Sequence:Play() end
---@param seconds number
---@return Engine.Tweening.Sequence
function O_Engine_Tweening_Sequence:PrependPause(seconds) end
end

do
-- Engine.Tweening.Tween
---@class CLR.Engine.Tweening.Tween
local T_Engine_Tweening_Tween = {}

---@class Engine.Tweening.Tween
---@field Delay number
---@field Duration number
---@field Ease integer
---@field Elapsed number
---@field FullDuration number
---@field HasStarted boolean
---@field Id any
---@field IgnoreTimeScale boolean
---@field IsActive boolean
---@field IsComplete boolean
---@field IsPlaying boolean
---@field LoopMode integer
---@field Loops integer
---@field LoopsDone integer
---@field Parent Engine.Tweening.Sequence
---@field Target any
local O_Engine_Tweening_Tween = {}
function O_Engine_Tweening_Tween:Complete() end
---@param complete? boolean
function O_Engine_Tweening_Tween:Kill(complete) end
function O_Engine_Tweening_Tween:Pause() end
function O_Engine_Tweening_Tween:Play() end
end

do
-- Engine.Tweening.TweenOptions
---@class CLR.Engine.Tweening.TweenOptions
local T_Engine_Tweening_TweenOptions = {}
---@param tween Engine.Tweening.Tween
---@param relative? boolean
---@return Engine.Tweening.Tween
function T_Engine_Tweening_TweenOptions.AsRelative(tween, relative) end
---@param tween Engine.Tweening.Tween
---@param callback fun()
---@return Engine.Tweening.Tween
function T_Engine_Tweening_TweenOptions.WhenDone(tween, callback) end
---@param tween Engine.Tweening.Tween
---@param callback fun()
---@return Engine.Tweening.Tween
function T_Engine_Tweening_TweenOptions.WhenKilled(tween, callback) end
---@param tween Engine.Tweening.Tween
---@param callback fun()
---@return Engine.Tweening.Tween
function T_Engine_Tweening_TweenOptions.WhenStepped(tween, callback) end
---@param tween Engine.Tweening.Tween
---@param seconds number
---@return Engine.Tweening.Tween
function T_Engine_Tweening_TweenOptions.WithDelay(tween, seconds) end
---@param tween Engine.Tweening.Tween
---@param ease integer
---@return Engine.Tweening.Tween
function T_Engine_Tweening_TweenOptions.WithEase(tween, ease) end
---@param tween Engine.Tweening.Tween
---@param id any
---@return Engine.Tweening.Tween
function T_Engine_Tweening_TweenOptions.WithId(tween, id) end
---@param tween Engine.Tweening.Tween
---@param loops integer
---@param type? integer
---@return Engine.Tweening.Tween
function T_Engine_Tweening_TweenOptions.WithLoops(tween, loops, type) end
---@param tween Engine.Tweening.Tween
---@param target any
---@return Engine.Tweening.Tween
function T_Engine_Tweening_TweenOptions.WithTarget(tween, target) end
---@param tween Engine.Tweening.Tween
---@param ignore? boolean
---@return Engine.Tweening.Tween
function T_Engine_Tweening_TweenOptions.WithTimeScaleIgnored(tween, ignore) end
end

do
-- Engine.Tweening.TweenShortcuts
---@class CLR.Engine.Tweening.TweenShortcuts
local T_Engine_Tweening_TweenShortcuts = {}
---@param rect Engine.RectTransform
---@param endValue System.Numerics.Vector2
---@param duration number
---@return Engine.Tweening.ValueTween(System.Numerics.Vector2)
function T_Engine_Tweening_TweenShortcuts.TweenAnchoredPosition(rect, endValue, duration) end
---@param graphic Engine.UI.Graphic
---@param endValue Engine.Color
---@param duration number
---@return Engine.Tweening.ValueTween(Engine.Color)
function T_Engine_Tweening_TweenShortcuts.TweenColor(graphic, endValue, duration) end
---@param graphic Engine.UI.Graphic
---@param endAlpha number
---@param duration number
---@return Engine.Tweening.ValueTween(System.Single)
---@overload fun(group: Engine.UI.GroupOpacity, endAlpha: number, duration: number): Engine.Tweening.ValueTween(System.Single)
function T_Engine_Tweening_TweenShortcuts.TweenFade(graphic, endAlpha, duration) end
---@param transform Engine.Transform
---@param wayPoints System.Numerics.Vector3[]
---@param duration number
---@param pathType? integer
---@return Engine.Tweening.ValueTween(System.Single)
function T_Engine_Tweening_TweenShortcuts.TweenPath(transform, wayPoints, duration, pathType) end
---@param transform Engine.Transform
---@param endValue System.Numerics.Vector3
---@param duration number
---@return Engine.Tweening.ValueTween(System.Numerics.Vector3)
function T_Engine_Tweening_TweenShortcuts.TweenPosition(transform, endValue, duration) end
---@param transform Engine.Transform
---@param endDegrees number
---@param duration number
---@return Engine.Tweening.ValueTween(System.Single)
function T_Engine_Tweening_TweenShortcuts.TweenRotation(transform, endDegrees, duration) end
---@param transform Engine.Transform
---@param endValue System.Numerics.Vector3
---@param duration number
---@return Engine.Tweening.ValueTween(System.Numerics.Vector3)
---@overload fun(transform: Engine.Transform, endValue: number, duration: number): Engine.Tweening.ValueTween(System.Numerics.Vector3)
function T_Engine_Tweening_TweenShortcuts.TweenScale(transform, endValue, duration) end
---@param rect Engine.RectTransform
---@param endValue System.Numerics.Vector2
---@param duration number
---@return Engine.Tweening.ValueTween(System.Numerics.Vector2)
function T_Engine_Tweening_TweenShortcuts.TweenSize(rect, endValue, duration) end
end

do
-- Engine.Tweening.Tweens
---@class CLR.Engine.Tweening.Tweens
---@field ActiveCount integer
---@field AnyEnding boolean
---@field PooledCount integer
local T_Engine_Tweening_Tweens = {}
---@param destroyPools? boolean
function T_Engine_Tweening_Tweens.ClearAll(destroyPools) end
---@param seconds number
---@param callback fun()
---@param ignoreTimeScale? boolean
---@return Engine.Tweening.Tween
function T_Engine_Tweening_Tweens.DelayedCall(seconds, callback, ignoreTimeScale) end
---@param targetOrId any
---@return boolean
function T_Engine_Tweening_Tweens.HasTweens(targetOrId) end
---@param targetOrId any
---@param complete? boolean
---@return integer
function T_Engine_Tweening_Tweens.Kill(targetOrId, complete) end
---@param complete? boolean
---@return integer
function T_Engine_Tweening_Tweens.KillAll(complete) end
---@return Engine.Tweening.Sequence
function T_Engine_Tweening_Tweens.Sequence() end
---@param getter fun(): Engine.Color
---@param setter fun(obj: Engine.Color)
---@param endValue Engine.Color
---@param duration number
---@return Engine.Tweening.ValueTween(Engine.Color)
---@overload fun(getter: fun(): System.Numerics.Vector2, setter: fun(obj: System.Numerics.Vector2), endValue: System.Numerics.Vector2, duration: number): Engine.Tweening.ValueTween(System.Numerics.Vector2)
---@overload fun(getter: fun(): System.Numerics.Vector3, setter: fun(obj: System.Numerics.Vector3), endValue: System.Numerics.Vector3, duration: number): Engine.Tweening.ValueTween(System.Numerics.Vector3)
---@overload fun(getter: fun(): number, setter: fun(obj: number), endValue: number, duration: number): Engine.Tweening.ValueTween(System.Single)
function T_Engine_Tweening_Tweens.To(getter, setter, endValue, duration) end
end

do
-- Engine.Tweening.ValueTween<Engine.Color>
---@class CLR.Engine.Tweening.ValueTween(Engine.Color)
local T_Engine_Tweening_ValueTween_Engine_Color_ = {}

---@class Engine.Tweening.ValueTween(Engine.Color) : Engine.Tweening.Tween
---@field Delay number
---@field Duration number
---@field Ease integer
---@field Elapsed number
---@field EndValue Engine.Color
---@field FullDuration number
---@field HasStarted boolean
---@field Id any
---@field IgnoreTimeScale boolean
---@field IsActive boolean
---@field IsComplete boolean
---@field IsPlaying boolean
---@field IsRelative boolean
---@field LoopMode integer
---@field Loops integer
---@field LoopsDone integer
---@field Parent Engine.Tweening.Sequence
---@field StartValue Engine.Color
---@field Target any
local O_Engine_Tweening_ValueTween_Engine_Color_ = {}
function O_Engine_Tweening_ValueTween_Engine_Color_:Complete() end
---@param complete? boolean
function O_Engine_Tweening_ValueTween_Engine_Color_:Kill(complete) end
function O_Engine_Tweening_ValueTween_Engine_Color_:Pause() end
function O_Engine_Tweening_ValueTween_Engine_Color_:Play() end
end

do
-- Engine.Tweening.ValueTween<System.Numerics.Vector2>
---@class CLR.Engine.Tweening.ValueTween(System.Numerics.Vector2)
local T_Engine_Tweening_ValueTween_System_Numerics_Vector2_ = {}

---@class Engine.Tweening.ValueTween(System.Numerics.Vector2) : Engine.Tweening.Tween
---@field Delay number
---@field Duration number
---@field Ease integer
---@field Elapsed number
---@field EndValue System.Numerics.Vector2
---@field FullDuration number
---@field HasStarted boolean
---@field Id any
---@field IgnoreTimeScale boolean
---@field IsActive boolean
---@field IsComplete boolean
---@field IsPlaying boolean
---@field IsRelative boolean
---@field LoopMode integer
---@field Loops integer
---@field LoopsDone integer
---@field Parent Engine.Tweening.Sequence
---@field StartValue System.Numerics.Vector2
---@field Target any
local O_Engine_Tweening_ValueTween_System_Numerics_Vector2_ = {}
function O_Engine_Tweening_ValueTween_System_Numerics_Vector2_:Complete() end
---@param complete? boolean
function O_Engine_Tweening_ValueTween_System_Numerics_Vector2_:Kill(complete) end
function O_Engine_Tweening_ValueTween_System_Numerics_Vector2_:Pause() end
function O_Engine_Tweening_ValueTween_System_Numerics_Vector2_:Play() end
end

do
-- Engine.Tweening.ValueTween<System.Numerics.Vector3>
---@class CLR.Engine.Tweening.ValueTween(System.Numerics.Vector3)
local T_Engine_Tweening_ValueTween_System_Numerics_Vector3_ = {}

---@class Engine.Tweening.ValueTween(System.Numerics.Vector3) : Engine.Tweening.Tween
---@field Delay number
---@field Duration number
---@field Ease integer
---@field Elapsed number
---@field EndValue System.Numerics.Vector3
---@field FullDuration number
---@field HasStarted boolean
---@field Id any
---@field IgnoreTimeScale boolean
---@field IsActive boolean
---@field IsComplete boolean
---@field IsPlaying boolean
---@field IsRelative boolean
---@field LoopMode integer
---@field Loops integer
---@field LoopsDone integer
---@field Parent Engine.Tweening.Sequence
---@field StartValue System.Numerics.Vector3
---@field Target any
local O_Engine_Tweening_ValueTween_System_Numerics_Vector3_ = {}
function O_Engine_Tweening_ValueTween_System_Numerics_Vector3_:Complete() end
---@param complete? boolean
function O_Engine_Tweening_ValueTween_System_Numerics_Vector3_:Kill(complete) end
function O_Engine_Tweening_ValueTween_System_Numerics_Vector3_:Pause() end
function O_Engine_Tweening_ValueTween_System_Numerics_Vector3_:Play() end
end

do
-- Engine.Tweening.ValueTween<System.Single>
---@class CLR.Engine.Tweening.ValueTween(System.Single)
local T_Engine_Tweening_ValueTween_System_Single_ = {}

---@class Engine.Tweening.ValueTween(System.Single) : Engine.Tweening.Tween
---@field Delay number
---@field Duration number
---@field Ease integer
---@field Elapsed number
---@field EndValue number
---@field FullDuration number
---@field HasStarted boolean
---@field Id any
---@field IgnoreTimeScale boolean
---@field IsActive boolean
---@field IsComplete boolean
---@field IsPlaying boolean
---@field IsRelative boolean
---@field LoopMode integer
---@field Loops integer
---@field LoopsDone integer
---@field Parent Engine.Tweening.Sequence
---@field StartValue number
---@field Target any
local O_Engine_Tweening_ValueTween_System_Single_ = {}
function O_Engine_Tweening_ValueTween_System_Single_:Complete() end
---@param complete? boolean
function O_Engine_Tweening_ValueTween_System_Single_:Kill(complete) end
function O_Engine_Tweening_ValueTween_System_Single_:Pause() end
function O_Engine_Tweening_ValueTween_System_Single_:Play() end
end

do
-- Engine.UI.Alignment
---@class CLR.Engine.UI.Alignment
---@field UpperLeft integer
---@field UpperCenter integer
---@field UpperRight integer
---@field MiddleLeft integer
---@field MiddleCenter integer
---@field MiddleRight integer
---@field LowerLeft integer
---@field LowerCenter integer
---@field LowerRight integer
end

do
-- Engine.UI.AxisEventData
---@class CLR.Engine.UI.AxisEventData
---@overload fun(system: Engine.UI.UIEventSystem): Engine.UI.AxisEventData
local T_Engine_UI_AxisEventData = {}

---@class Engine.UI.AxisEventData : Engine.UI.UIEventData
---@field EventSystem Engine.UI.UIEventSystem
---@field MoveDir integer
---@field MoveVector System.Numerics.Vector2
---@field SelectedObject Engine.SceneObject
---@field Used boolean
local O_Engine_UI_AxisEventData = {}
function O_Engine_UI_AxisEventData:Reset() end
function O_Engine_UI_AxisEventData:Use() end
end

do
-- Engine.UI.Button
---@class CLR.Engine.UI.Button
---@overload fun(): Engine.UI.Button
local T_Engine_UI_Button = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_Button.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Button.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Button.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Button.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Button.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.Button : Engine.UI.Selectable
---@field DisabledColor Engine.Color
---@field Enabled boolean
---@field HighlightedColor Engine.Color
---@field Interactable boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field IsInteractable boolean
---@field Name string
---@field NormalColor Engine.Color
---@field OnClick Engine.UI.UIAction
---@field PressedColor Engine.Color
---@field SceneObject Engine.SceneObject
---@field SelectedColor Engine.Color
---@field State integer
---@field TargetGraphic Engine.UI.Graphic
---@field Transform Engine.Transform
local O_Engine_UI_Button = {}
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_Button:OnDeselect(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Button:OnPointerClick(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Button:OnPointerDown(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Button:OnPointerEnter(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Button:OnPointerExit(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Button:OnPointerUp(eventData) end
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_Button:OnSelect(eventData) end
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_Button:OnSubmit(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_Button:StartRoutine(steps) end
function O_Engine_UI_Button:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_Button:StopRoutine(routine) end
---@return string
function O_Engine_UI_Button:ToString() end
end

do
-- Engine.UI.Canvas
---@class CLR.Engine.UI.Canvas
---@overload fun(): Engine.UI.Canvas
local T_Engine_UI_Canvas = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_Canvas.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Canvas.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Canvas.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Canvas.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Canvas.KeepAcrossSceneLoads(obj) end
---@param t Engine.Transform
---@return Engine.UI.Canvas
function T_Engine_UI_Canvas.Of(t) end

---@class Engine.UI.Canvas : Engine.Component
---@field Enabled boolean
---@field HeightMatch number
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field RectTransform Engine.RectTransform
---@field ReferenceResolution System.Numerics.Vector2
---@field ScaleFactor number
---@field SceneObject Engine.SceneObject
---@field SortOrder integer
---@field Transform Engine.Transform
local O_Engine_UI_Canvas = {}
---@param width integer
---@param height integer
function O_Engine_UI_Canvas:FitToScreen(width, height) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_Canvas:StartRoutine(steps) end
function O_Engine_UI_Canvas:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_Canvas:StopRoutine(routine) end
---@return string
function O_Engine_UI_Canvas:ToString() end
end

do
-- Engine.UI.CanvasScaler
---@class CLR.Engine.UI.CanvasScaler
---@overload fun(): Engine.UI.CanvasScaler
---@field ScreenDpi number
local T_Engine_UI_CanvasScaler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_CanvasScaler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_CanvasScaler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_CanvasScaler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_CanvasScaler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_CanvasScaler.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.CanvasScaler : Engine.Component
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field ReferenceDpi number
---@field ScaleFactor number
---@field ScaleMode integer
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_Engine_UI_CanvasScaler = {}
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_CanvasScaler:StartRoutine(steps) end
function O_Engine_UI_CanvasScaler:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_CanvasScaler:StopRoutine(routine) end
---@return string
function O_Engine_UI_CanvasScaler:ToString() end
end

do
-- Engine.UI.ContentSizeFitter
---@class CLR.Engine.UI.ContentSizeFitter
---@overload fun(): Engine.UI.ContentSizeFitter
local T_Engine_UI_ContentSizeFitter = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_ContentSizeFitter.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_ContentSizeFitter.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_ContentSizeFitter.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_ContentSizeFitter.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_ContentSizeFitter.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.ContentSizeFitter : Engine.Component
---@field Enabled boolean
---@field FitHeight boolean
---@field FitWidth boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_Engine_UI_ContentSizeFitter = {}
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_ContentSizeFitter:StartRoutine(steps) end
function O_Engine_UI_ContentSizeFitter:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_ContentSizeFitter:StopRoutine(routine) end
---@return string
function O_Engine_UI_ContentSizeFitter:ToString() end
end

do
-- Engine.UI.Dropdown
---@class CLR.Engine.UI.Dropdown
---@overload fun(): Engine.UI.Dropdown
local T_Engine_UI_Dropdown = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_Dropdown.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Dropdown.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Dropdown.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Dropdown.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Dropdown.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.Dropdown : Engine.UI.Selectable
---@field ChosenImage Engine.UI.Image
---@field ChosenLabel Engine.UI.TextLabel
---@field DisabledColor Engine.Color
---@field Enabled boolean
---@field HighlightedColor Engine.Color
---@field Interactable boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field IsExpanded boolean
---@field IsInteractable boolean
---@field Items System.Collections.Generic.IReadOnlyList(Engine.UI.Toggle)
---@field Name string
---@field NormalColor Engine.Color
---@field OnValueChanged Engine.UI.UIAction(System.Int32)
---@field Options System.Collections.Generic.List(Engine.UI.DropdownOption)
---@field PressedColor Engine.Color
---@field SceneObject Engine.SceneObject
---@field SelectedColor Engine.Color
---@field State integer
---@field TargetGraphic Engine.UI.Graphic
---@field Template Engine.RectTransform
---@field Transform Engine.Transform
---@field Value integer
local O_Engine_UI_Dropdown = {}
---@param text string
---@param image? Engine.Drawing.Sprite
function O_Engine_UI_Dropdown:AddOption(text, image) end
---@param texts System.Collections.Generic.IEnumerable(System.String)
function O_Engine_UI_Dropdown:AddOptions(texts) end
function O_Engine_UI_Dropdown:ClearOptions() end
function O_Engine_UI_Dropdown:Hide() end
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_Dropdown:OnCancel(eventData) end
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_Dropdown:OnDeselect(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Dropdown:OnPointerClick(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Dropdown:OnPointerDown(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Dropdown:OnPointerEnter(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Dropdown:OnPointerExit(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Dropdown:OnPointerUp(eventData) end
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_Dropdown:OnSelect(eventData) end
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_Dropdown:OnSubmit(eventData) end
---@param value integer
function O_Engine_UI_Dropdown:SetValueSilently(value) end
function O_Engine_UI_Dropdown:Show() end
function O_Engine_UI_Dropdown:ShowChosenOption() end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_Dropdown:StartRoutine(steps) end
function O_Engine_UI_Dropdown:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_Dropdown:StopRoutine(routine) end
---@return string
function O_Engine_UI_Dropdown:ToString() end
end

do
-- Engine.UI.Graphic
---@class CLR.Engine.UI.Graphic
local T_Engine_UI_Graphic = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_Graphic.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Graphic.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Graphic.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Graphic.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Graphic.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.Graphic : Engine.Component
---@field Color Engine.Color
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field RaycastTarget boolean
---@field RectTransform Engine.RectTransform
---@field SceneObject Engine.SceneObject
---@field Tint Engine.Color
---@field Transform Engine.Transform
local O_Engine_UI_Graphic = {}
---@param screenPoint System.Numerics.Vector2
---@return boolean
function O_Engine_UI_Graphic:HitTest(screenPoint) end
---@param list Engine.Drawing.DrawList
---@param groupAlpha number
function O_Engine_UI_Graphic:Populate(list, groupAlpha) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_Graphic:StartRoutine(steps) end
function O_Engine_UI_Graphic:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_Graphic:StopRoutine(routine) end
---@return string
function O_Engine_UI_Graphic:ToString() end
end

do
-- Engine.UI.GraphicRaycaster
---@class CLR.Engine.UI.GraphicRaycaster
---@overload fun(): Engine.UI.GraphicRaycaster
local T_Engine_UI_GraphicRaycaster = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_GraphicRaycaster.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_GraphicRaycaster.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_GraphicRaycaster.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_GraphicRaycaster.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_GraphicRaycaster.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.GraphicRaycaster : Engine.Component
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field SceneObject Engine.SceneObject
---@field SkipBackFacing boolean
---@field Transform Engine.Transform
local O_Engine_UI_GraphicRaycaster = {}
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_GraphicRaycaster:StartRoutine(steps) end
function O_Engine_UI_GraphicRaycaster:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_GraphicRaycaster:StopRoutine(routine) end
---@return string
function O_Engine_UI_GraphicRaycaster:ToString() end
end

do
-- Engine.UI.GridLayout
---@class CLR.Engine.UI.GridLayout
---@overload fun(): Engine.UI.GridLayout
local T_Engine_UI_GridLayout = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_GridLayout.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_GridLayout.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_GridLayout.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_GridLayout.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_GridLayout.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.GridLayout
---@field CellSize System.Numerics.Vector2
---@field ChildAlignment integer
---@field Constraint integer
---@field ConstraintCount integer
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field Padding System.Numerics.Vector4
---@field SceneObject Engine.SceneObject
---@field Spacing System.Numerics.Vector2
---@field Transform Engine.Transform
local O_Engine_UI_GridLayout = {}
function O_Engine_UI_GridLayout:Apply() end
---@return System.Numerics.Vector2
function O_Engine_UI_GridLayout:PreferredSize() end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_GridLayout:StartRoutine(steps) end
function O_Engine_UI_GridLayout:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_GridLayout:StopRoutine(routine) end
---@return string
function O_Engine_UI_GridLayout:ToString() end
end

do
-- Engine.UI.GroupOpacity
---@class CLR.Engine.UI.GroupOpacity
---@overload fun(): Engine.UI.GroupOpacity
local T_Engine_UI_GroupOpacity = {}
---@param t Engine.Transform
---@return boolean
function T_Engine_UI_GroupOpacity.AllowsInteraction(t) end
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_GroupOpacity.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_GroupOpacity.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_GroupOpacity.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_GroupOpacity.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_GroupOpacity.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.GroupOpacity : Engine.Component
---@field Alpha number
---@field BlocksRaycasts boolean
---@field Enabled boolean
---@field IgnoreParentGroups boolean
---@field Interactable boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_Engine_UI_GroupOpacity = {}
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_GroupOpacity:StartRoutine(steps) end
function O_Engine_UI_GroupOpacity:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_GroupOpacity:StopRoutine(routine) end
---@return string
function O_Engine_UI_GroupOpacity:ToString() end
end

do
-- Engine.UI.HorizontalLayout
---@class CLR.Engine.UI.HorizontalLayout
---@overload fun(): Engine.UI.HorizontalLayout
local T_Engine_UI_HorizontalLayout = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_HorizontalLayout.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_HorizontalLayout.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_HorizontalLayout.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_HorizontalLayout.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_HorizontalLayout.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.HorizontalLayout
---@field ChildAlignment integer
---@field Enabled boolean
---@field ExpandChildrenHeight boolean
---@field ExpandChildrenWidth boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field Padding System.Numerics.Vector4
---@field SceneObject Engine.SceneObject
---@field SizeChildrenHeight boolean
---@field SizeChildrenWidth boolean
---@field Spacing number
---@field Transform Engine.Transform
local O_Engine_UI_HorizontalLayout = {}
function O_Engine_UI_HorizontalLayout:Apply() end
---@return System.Numerics.Vector2
function O_Engine_UI_HorizontalLayout:PreferredSize() end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_HorizontalLayout:StartRoutine(steps) end
function O_Engine_UI_HorizontalLayout:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_HorizontalLayout:StopRoutine(routine) end
---@return string
function O_Engine_UI_HorizontalLayout:ToString() end
end

do
-- Engine.UI.HorizontalRecyclingList
---@class CLR.Engine.UI.HorizontalRecyclingList
---@overload fun(): Engine.UI.HorizontalRecyclingList
local T_Engine_UI_HorizontalRecyclingList = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_HorizontalRecyclingList.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_HorizontalRecyclingList.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_HorizontalRecyclingList.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_HorizontalRecyclingList.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_HorizontalRecyclingList.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.HorizontalRecyclingList
---@field CellCount integer
---@field CellSource Engine.UI.IRecyclingCellSource
---@field Content Engine.RectTransform
---@field DataSource Engine.UI.IRecyclingDataSource
---@field Elasticity number
---@field Enabled boolean
---@field FirstItem integer
---@field Horizontal boolean
---@field Inertia boolean
---@field IsDestroyed boolean
---@field IsDragging boolean
---@field IsEnabledInTree boolean
---@field LastItem integer
---@field MovementType integer
---@field Name string
---@field NormalizedPosition System.Numerics.Vector2
---@field OnValueChanged Engine.UI.UIAction(System.Numerics.Vector2)
---@field PaddingEnd number
---@field PaddingStart number
---@field SceneObject Engine.SceneObject
---@field ScrollSensitivity number
---@field Spacing number
---@field SpeedKeptPerSecond number
---@field TotalCount integer
---@field Transform Engine.Transform
---@field Velocity System.Numerics.Vector2
---@field Vertical boolean
---@field Viewport Engine.RectTransform
local O_Engine_UI_HorizontalRecyclingList = {}
---@param index integer
---@return Engine.RectTransform
function O_Engine_UI_HorizontalRecyclingList:GetCell(index) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_HorizontalRecyclingList:OnBeginDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_HorizontalRecyclingList:OnDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_HorizontalRecyclingList:OnEndDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_HorizontalRecyclingList:OnInitializePotentialDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_HorizontalRecyclingList:OnScroll(eventData) end
function O_Engine_UI_HorizontalRecyclingList:RefillCells() end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_HorizontalRecyclingList:StartRoutine(steps) end
function O_Engine_UI_HorizontalRecyclingList:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_HorizontalRecyclingList:StopRoutine(routine) end
---@return string
function O_Engine_UI_HorizontalRecyclingList:ToString() end
function O_Engine_UI_HorizontalRecyclingList:UpdateCells() end
end

do
-- Engine.UI.Image
---@class CLR.Engine.UI.Image
---@overload fun(): Engine.UI.Image
local T_Engine_UI_Image = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_Image.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Image.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Image.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Image.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Image.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.Image : Engine.UI.Graphic
---@field Color Engine.Color
---@field Enabled boolean
---@field FillAmount number
---@field FillClockwise boolean
---@field FillMethod integer
---@field FillOrigin integer
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field PreserveAspect boolean
---@field RaycastTarget boolean
---@field RectTransform Engine.RectTransform
---@field SceneObject Engine.SceneObject
---@field Sprite Engine.Drawing.Sprite
---@field Tint Engine.Color
---@field Transform Engine.Transform
---@field Type integer
local O_Engine_UI_Image = {}
---@param screenPoint System.Numerics.Vector2
---@return boolean
function O_Engine_UI_Image:HitTest(screenPoint) end
---@param list Engine.Drawing.DrawList
---@param groupAlpha number
function O_Engine_UI_Image:Populate(list, groupAlpha) end
function O_Engine_UI_Image:SizeToSprite() end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_Image:StartRoutine(steps) end
function O_Engine_UI_Image:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_Image:StopRoutine(routine) end
---@return string
function O_Engine_UI_Image:ToString() end
end

do
-- Engine.UI.ImageType
---@class CLR.Engine.UI.ImageType
---@field Simple integer
---@field Sliced integer
---@field Filled integer
end

do
-- Engine.UI.InputField
---@class CLR.Engine.UI.InputField
---@overload fun(): Engine.UI.InputField
local T_Engine_UI_InputField = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_InputField.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_InputField.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_InputField.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_InputField.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_InputField.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.InputField : Engine.UI.Selectable
---@field CaretColor Engine.Color
---@field CaretPosition integer
---@field CharacterLimit integer
---@field ContentType integer
---@field DisabledColor Engine.Color
---@field DisplayText string
---@field Enabled boolean
---@field HighlightedColor Engine.Color
---@field Interactable boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field IsFocused boolean
---@field IsInteractable boolean
---@field MultiLine boolean
---@field Name string
---@field NormalColor Engine.Color
---@field OnEditEnded Engine.UI.UIAction(System.String)
---@field OnSubmitted Engine.UI.UIAction(System.String)
---@field OnValueChanged Engine.UI.UIAction(System.String)
---@field Placeholder Engine.UI.Graphic
---@field PreferredHeight number
---@field PreferredWidth number
---@field PressedColor Engine.Color
---@field ReadOnly boolean
---@field SceneObject Engine.SceneObject
---@field SelectedColor Engine.Color
---@field SelectedText string
---@field SelectionAnchor integer
---@field SelectionColor Engine.Color
---@field State integer
---@field TargetGraphic Engine.UI.Graphic
---@field Text string
---@field TextComponent Engine.UI.TextLabel
---@field Transform Engine.Transform
local O_Engine_UI_InputField = {}
---@param input Engine.Input.InputState
function O_Engine_UI_InputField:HandleKeys(input) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_InputField:OnBeginDrag(eventData) end
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_InputField:OnDeselect(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_InputField:OnDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_InputField:OnPointerClick(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_InputField:OnPointerDown(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_InputField:OnPointerEnter(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_InputField:OnPointerExit(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_InputField:OnPointerUp(eventData) end
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_InputField:OnSelect(eventData) end
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_InputField:OnSubmit(eventData) end
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_InputField:OnUpdateSelected(eventData) end
---@param key integer
---@param shift boolean
---@param control boolean
function O_Engine_UI_InputField:ProcessKey(key, shift, control) end
---@param anchor integer
---@param caret integer
function O_Engine_UI_InputField:SelectRange(anchor, caret) end
---@param value string
function O_Engine_UI_InputField:SetTextSilently(value) end
function O_Engine_UI_InputField:StartEditing() end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_InputField:StartRoutine(steps) end
function O_Engine_UI_InputField:StopAllRoutines() end
function O_Engine_UI_InputField:StopEditing() end
---@param routine Engine.Routine
function O_Engine_UI_InputField:StopRoutine(routine) end
---@return string
function O_Engine_UI_InputField:ToString() end
---@param typed string
function O_Engine_UI_InputField:Type(typed) end
end

do
-- Engine.UI.LayoutElement
---@class CLR.Engine.UI.LayoutElement
---@overload fun(): Engine.UI.LayoutElement
local T_Engine_UI_LayoutElement = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_LayoutElement.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_LayoutElement.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_LayoutElement.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_LayoutElement.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_LayoutElement.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.LayoutElement : Engine.Component
---@field Enabled boolean
---@field FlexibleHeight number
---@field FlexibleWidth number
---@field IgnoreLayout boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field MinHeight number
---@field MinWidth number
---@field Name string
---@field PreferredHeight number
---@field PreferredWidth number
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_Engine_UI_LayoutElement = {}
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_LayoutElement:StartRoutine(steps) end
function O_Engine_UI_LayoutElement:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_LayoutElement:StopRoutine(routine) end
---@return string
function O_Engine_UI_LayoutElement:ToString() end
end

do
-- Engine.UI.LayoutRebuilder
---@class CLR.Engine.UI.LayoutRebuilder
local T_Engine_UI_LayoutRebuilder = {}
---@param rect Engine.RectTransform
function T_Engine_UI_LayoutRebuilder.MarkLayoutDirty(rect) end
---@param rect Engine.RectTransform
function T_Engine_UI_LayoutRebuilder.RebuildLayoutNow(rect) end
end

do
-- Engine.UI.Outline
---@class CLR.Engine.UI.Outline
---@overload fun(): Engine.UI.Outline
local T_Engine_UI_Outline = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_Outline.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Outline.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Outline.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Outline.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Outline.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.Outline
---@field EffectColor Engine.Color
---@field EffectDistance System.Numerics.Vector2
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
---@field UseGraphicAlpha boolean
local O_Engine_UI_Outline = {}
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_Outline:StartRoutine(steps) end
function O_Engine_UI_Outline:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_Outline:StopRoutine(routine) end
---@return string
function O_Engine_UI_Outline:ToString() end
end

do
-- Engine.UI.PointerEventData
---@class CLR.Engine.UI.PointerEventData
---@overload fun(system: Engine.UI.UIEventSystem): Engine.UI.PointerEventData
local T_Engine_UI_PointerEventData = {}

---@class Engine.UI.PointerEventData : Engine.UI.UIEventData
---@field Button integer
---@field ClickArmed boolean
---@field ClickCount integer
---@field ClickTime number
---@field CurrentRaycast Engine.UI.RaycastResult
---@field Delta System.Numerics.Vector2
---@field DragAfterThreshold boolean
---@field Dragging boolean
---@field EventSystem Engine.UI.UIEventSystem
---@field Hovered System.Collections.Generic.List(Engine.SceneObject)
---@field PointerDrag Engine.SceneObject
---@field PointerEnter Engine.SceneObject
---@field PointerId integer
---@field PointerMoved boolean
---@field PointerPress Engine.SceneObject
---@field Position System.Numerics.Vector2
---@field PressCamera Engine.Drawing.Camera2D
---@field PressHit Engine.SceneObject
---@field PressPosition System.Numerics.Vector2
---@field PressRaycast Engine.UI.RaycastResult
---@field ScrollDelta System.Numerics.Vector2
---@field SelectedObject Engine.SceneObject
---@field Used boolean
local O_Engine_UI_PointerEventData = {}
function O_Engine_UI_PointerEventData:Reset() end
---@return string
function O_Engine_UI_PointerEventData:ToString() end
function O_Engine_UI_PointerEventData:Use() end
end

do
-- Engine.UI.RaycastResult
---@class CLR.Engine.UI.RaycastResult
local T_Engine_UI_RaycastResult = {}

---@class Engine.UI.RaycastResult
---@field Depth integer
---@field Graphic Engine.UI.Graphic
---@field IsValid boolean
---@field SceneObject Engine.SceneObject
---@field ScreenPosition System.Numerics.Vector2
local O_Engine_UI_RaycastResult = {}
end

do
-- Engine.UI.RectMask
---@class CLR.Engine.UI.RectMask
---@overload fun(): Engine.UI.RectMask
local T_Engine_UI_RectMask = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_RectMask.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_RectMask.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_RectMask.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_RectMask.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_RectMask.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.RectMask : Engine.Component
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field SceneObject Engine.SceneObject
---@field ShowGraphic boolean
---@field Transform Engine.Transform
local O_Engine_UI_RectMask = {}
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_RectMask:StartRoutine(steps) end
function O_Engine_UI_RectMask:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_RectMask:StopRoutine(routine) end
---@return string
function O_Engine_UI_RectMask:ToString() end
end

do
-- Engine.UI.RichColorGradient
---@class CLR.Engine.UI.RichColorGradient
---@overload fun(topLeft: Engine.Color, topRight: Engine.Color, bottomLeft: Engine.Color, bottomRight: Engine.Color): Engine.UI.RichColorGradient
local T_Engine_UI_RichColorGradient = {}

---@class Engine.UI.RichColorGradient
---@field BottomLeft Engine.Color
---@field BottomRight Engine.Color
---@field TopLeft Engine.Color
---@field TopRight Engine.Color
local O_Engine_UI_RichColorGradient = {}
---@param u number
---@param v number
---@return Engine.Color
function O_Engine_UI_RichColorGradient:At(u, v) end
end

do
-- Engine.UI.RichFontAsset
---@class CLR.Engine.UI.RichFontAsset
---@overload fun(regular: Engine.FontAsset): Engine.UI.RichFontAsset
local T_Engine_UI_RichFontAsset = {}

---@class Engine.UI.RichFontAsset
---@field Bold Engine.FontAsset
---@field Fallbacks System.Collections.Generic.List(Engine.FontAsset)
---@field Italic Engine.FontAsset
---@field Regular Engine.FontAsset
local O_Engine_UI_RichFontAsset = {}
end

do
-- Engine.UI.RichInputField
---@class CLR.Engine.UI.RichInputField
---@overload fun(): Engine.UI.RichInputField
local T_Engine_UI_RichInputField = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_RichInputField.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_RichInputField.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_RichInputField.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_RichInputField.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_RichInputField.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.RichInputField : Engine.Component
---@field ApplyMarkup boolean
---@field Enabled boolean
---@field Field Engine.UI.InputField
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field SceneObject Engine.SceneObject
---@field TextComponent Engine.UI.RichTextLabel
---@field Transform Engine.Transform
local O_Engine_UI_RichInputField = {}
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_RichInputField:StartRoutine(steps) end
function O_Engine_UI_RichInputField:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_RichInputField:StopRoutine(routine) end
---@return string
function O_Engine_UI_RichInputField:ToString() end
end

do
-- Engine.UI.RichSpriteAsset
---@class CLR.Engine.UI.RichSpriteAsset
---@overload fun(): Engine.UI.RichSpriteAsset
local T_Engine_UI_RichSpriteAsset = {}

---@class Engine.UI.RichSpriteAsset
---@field Sprites System.Collections.Generic.Dictionary(System.String,Engine.Drawing.Sprite)
local O_Engine_UI_RichSpriteAsset = {}
end

do
-- Engine.UI.RichTextLabel
---@class CLR.Engine.UI.RichTextLabel
---@overload fun(): Engine.UI.RichTextLabel
local T_Engine_UI_RichTextLabel = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_RichTextLabel.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_RichTextLabel.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_RichTextLabel.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_RichTextLabel.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_RichTextLabel.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.RichTextLabel : Engine.UI.Graphic
---@field Alignment integer
---@field Color Engine.Color
---@field Enabled boolean
---@field Font Engine.UI.RichFontAsset
---@field FontSize number
---@field GlyphCount integer
---@field Gradient Engine.UI.RichColorGradient
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field LineCount integer
---@field Name string
---@field OnLinkClicked Engine.UI.UIAction(System.String)
---@field OutlineColor Engine.Color
---@field OutlineWidth number
---@field PreferredHeight number
---@field PreferredWidth number
---@field RaycastTarget boolean
---@field RectTransform Engine.RectTransform
---@field SceneObject Engine.SceneObject
---@field Sprites Engine.UI.RichSpriteAsset
---@field Text string
---@field Tint Engine.Color
---@field Transform Engine.Transform
---@field UnderlayColor Engine.Color
---@field UnderlayOffset System.Numerics.Vector2
---@field UnderlaySoftness number
---@field Wrap boolean
local O_Engine_UI_RichTextLabel = {}
---@param screenPoint System.Numerics.Vector2
---@return boolean
function O_Engine_UI_RichTextLabel:HitTest(screenPoint) end
---@param screenPoint System.Numerics.Vector2
---@return string
function O_Engine_UI_RichTextLabel:LinkAt(screenPoint) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_RichTextLabel:OnPointerClick(eventData) end
---@param list Engine.Drawing.DrawList
---@param groupAlpha number
function O_Engine_UI_RichTextLabel:Populate(list, groupAlpha) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_RichTextLabel:StartRoutine(steps) end
function O_Engine_UI_RichTextLabel:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_RichTextLabel:StopRoutine(routine) end
---@return string
function O_Engine_UI_RichTextLabel:ToString() end
end

do
-- Engine.UI.RichTextParser
---@class CLR.Engine.UI.RichTextParser
local T_Engine_UI_RichTextParser = {}
---@param text string
---@return System.Collections.Generic.List(Engine.UI.RichRun)
function T_Engine_UI_RichTextParser.Parse(text) end
---@param text string
---@return string
function T_Engine_UI_RichTextParser.PlainText(text) end
end

do
-- Engine.UI.RichTextSettings
---@class CLR.Engine.UI.RichTextSettings
---@field DefaultFont Engine.UI.RichFontAsset
---@field DefaultSprites Engine.UI.RichSpriteAsset
---@field UnderlaySpread number
local T_Engine_UI_RichTextSettings = {}
end

do
-- Engine.UI.ScrollView
---@class CLR.Engine.UI.ScrollView
---@overload fun(): Engine.UI.ScrollView
local T_Engine_UI_ScrollView = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_ScrollView.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_ScrollView.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_ScrollView.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_ScrollView.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_ScrollView.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.ScrollView : Engine.Component
---@field Content Engine.RectTransform
---@field Elasticity number
---@field Enabled boolean
---@field Horizontal boolean
---@field Inertia boolean
---@field IsDestroyed boolean
---@field IsDragging boolean
---@field IsEnabledInTree boolean
---@field MovementType integer
---@field Name string
---@field NormalizedPosition System.Numerics.Vector2
---@field OnValueChanged Engine.UI.UIAction(System.Numerics.Vector2)
---@field SceneObject Engine.SceneObject
---@field ScrollSensitivity number
---@field SpeedKeptPerSecond number
---@field Transform Engine.Transform
---@field Velocity System.Numerics.Vector2
---@field Vertical boolean
---@field Viewport Engine.RectTransform
local O_Engine_UI_ScrollView = {}
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_ScrollView:OnBeginDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_ScrollView:OnDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_ScrollView:OnEndDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_ScrollView:OnInitializePotentialDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_ScrollView:OnScroll(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_ScrollView:StartRoutine(steps) end
function O_Engine_UI_ScrollView:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_ScrollView:StopRoutine(routine) end
---@return string
function O_Engine_UI_ScrollView:ToString() end
end

do
-- Engine.UI.Scrollbar
---@class CLR.Engine.UI.Scrollbar
---@overload fun(): Engine.UI.Scrollbar
local T_Engine_UI_Scrollbar = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_Scrollbar.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Scrollbar.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Scrollbar.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Scrollbar.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Scrollbar.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.Scrollbar : Engine.UI.Selectable
---@field Direction integer
---@field DisabledColor Engine.Color
---@field Enabled boolean
---@field HandleRect Engine.RectTransform
---@field HandleSize number
---@field HighlightedColor Engine.Color
---@field Interactable boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field IsInteractable boolean
---@field Name string
---@field NormalColor Engine.Color
---@field OnValueChanged Engine.UI.UIAction(System.Single)
---@field PressedColor Engine.Color
---@field SceneObject Engine.SceneObject
---@field ScrollView Engine.UI.ScrollView
---@field SelectedColor Engine.Color
---@field State integer
---@field TargetGraphic Engine.UI.Graphic
---@field Transform Engine.Transform
---@field Value number
local O_Engine_UI_Scrollbar = {}
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Scrollbar:OnBeginDrag(eventData) end
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_Scrollbar:OnDeselect(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Scrollbar:OnDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Scrollbar:OnInitializePotentialDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Scrollbar:OnPointerDown(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Scrollbar:OnPointerEnter(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Scrollbar:OnPointerExit(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Scrollbar:OnPointerUp(eventData) end
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_Scrollbar:OnSelect(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_Scrollbar:StartRoutine(steps) end
function O_Engine_UI_Scrollbar:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_Scrollbar:StopRoutine(routine) end
---@return string
function O_Engine_UI_Scrollbar:ToString() end
end

do
-- Engine.UI.Selectable
---@class CLR.Engine.UI.Selectable
local T_Engine_UI_Selectable = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_Selectable.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Selectable.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Selectable.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Selectable.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Selectable.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.Selectable : Engine.Component
---@field DisabledColor Engine.Color
---@field Enabled boolean
---@field HighlightedColor Engine.Color
---@field Interactable boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field IsInteractable boolean
---@field Name string
---@field NormalColor Engine.Color
---@field PressedColor Engine.Color
---@field SceneObject Engine.SceneObject
---@field SelectedColor Engine.Color
---@field State integer
---@field TargetGraphic Engine.UI.Graphic
---@field Transform Engine.Transform
local O_Engine_UI_Selectable = {}
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_Selectable:OnDeselect(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Selectable:OnPointerDown(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Selectable:OnPointerEnter(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Selectable:OnPointerExit(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Selectable:OnPointerUp(eventData) end
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_Selectable:OnSelect(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_Selectable:StartRoutine(steps) end
function O_Engine_UI_Selectable:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_Selectable:StopRoutine(routine) end
---@return string
function O_Engine_UI_Selectable:ToString() end
end

do
-- Engine.UI.Slider
---@class CLR.Engine.UI.Slider
---@overload fun(): Engine.UI.Slider
local T_Engine_UI_Slider = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_Slider.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Slider.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Slider.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Slider.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Slider.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.Slider : Engine.UI.Selectable
---@field Direction integer
---@field DisabledColor Engine.Color
---@field Enabled boolean
---@field FillRect Engine.RectTransform
---@field HandleRect Engine.RectTransform
---@field HighlightedColor Engine.Color
---@field IntegersOnly boolean
---@field Interactable boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field IsInteractable boolean
---@field MaxValue number
---@field MinValue number
---@field Name string
---@field NormalColor Engine.Color
---@field NormalizedValue number
---@field OnValueChanged Engine.UI.UIAction(System.Single)
---@field PressedColor Engine.Color
---@field SceneObject Engine.SceneObject
---@field SelectedColor Engine.Color
---@field State integer
---@field TargetGraphic Engine.UI.Graphic
---@field Transform Engine.Transform
---@field Value number
local O_Engine_UI_Slider = {}
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_Slider:OnDeselect(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Slider:OnDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Slider:OnInitializePotentialDrag(eventData) end
---@param eventData Engine.UI.AxisEventData
function O_Engine_UI_Slider:OnMove(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Slider:OnPointerDown(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Slider:OnPointerEnter(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Slider:OnPointerExit(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Slider:OnPointerUp(eventData) end
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_Slider:OnSelect(eventData) end
---@param value number
function O_Engine_UI_Slider:SetValueSilently(value) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_Slider:StartRoutine(steps) end
function O_Engine_UI_Slider:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_Slider:StopRoutine(routine) end
---@return string
function O_Engine_UI_Slider:ToString() end
end

do
-- Engine.UI.TextLabel
---@class CLR.Engine.UI.TextLabel
---@overload fun(): Engine.UI.TextLabel
---@field DefaultFont Engine.FontAsset
local T_Engine_UI_TextLabel = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_TextLabel.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_TextLabel.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_TextLabel.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_TextLabel.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_TextLabel.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.TextLabel : Engine.UI.Graphic
---@field Alignment integer
---@field Color Engine.Color
---@field Enabled boolean
---@field Font Engine.FontAsset
---@field FontSize number
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Layout Engine.UI.TextLayout
---@field LineSpacing number
---@field Name string
---@field PreferredHeight number
---@field PreferredWidth number
---@field RaycastTarget boolean
---@field RectTransform Engine.RectTransform
---@field RichText boolean
---@field SceneObject Engine.SceneObject
---@field Text string
---@field Tint Engine.Color
---@field Transform Engine.Transform
---@field Wrap boolean
local O_Engine_UI_TextLabel = {}
---@param screenPoint System.Numerics.Vector2
---@return boolean
function O_Engine_UI_TextLabel:HitTest(screenPoint) end
---@param list Engine.Drawing.DrawList
---@param groupAlpha number
function O_Engine_UI_TextLabel:Populate(list, groupAlpha) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_TextLabel:StartRoutine(steps) end
function O_Engine_UI_TextLabel:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_TextLabel:StopRoutine(routine) end
---@return string
function O_Engine_UI_TextLabel:ToString() end
end

do
-- Engine.UI.Toggle
---@class CLR.Engine.UI.Toggle
---@overload fun(): Engine.UI.Toggle
local T_Engine_UI_Toggle = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_Toggle.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Toggle.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Toggle.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_Toggle.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_Toggle.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.Toggle : Engine.UI.Selectable
---@field DisabledColor Engine.Color
---@field Enabled boolean
---@field Graphic Engine.UI.Graphic
---@field Group Engine.UI.ToggleGroup
---@field HighlightedColor Engine.Color
---@field Interactable boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field IsInteractable boolean
---@field IsOn boolean
---@field Name string
---@field NormalColor Engine.Color
---@field OnValueChanged Engine.UI.UIAction(System.Boolean)
---@field PressedColor Engine.Color
---@field SceneObject Engine.SceneObject
---@field SelectedColor Engine.Color
---@field State integer
---@field TargetGraphic Engine.UI.Graphic
---@field Transform Engine.Transform
local O_Engine_UI_Toggle = {}
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_Toggle:OnDeselect(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Toggle:OnPointerClick(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Toggle:OnPointerDown(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Toggle:OnPointerEnter(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Toggle:OnPointerExit(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_Toggle:OnPointerUp(eventData) end
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_Toggle:OnSelect(eventData) end
---@param eventData Engine.UI.UIEventData
function O_Engine_UI_Toggle:OnSubmit(eventData) end
---@param value boolean
function O_Engine_UI_Toggle:SetIsOnSilently(value) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_Toggle:StartRoutine(steps) end
function O_Engine_UI_Toggle:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_Toggle:StopRoutine(routine) end
---@return string
function O_Engine_UI_Toggle:ToString() end
end

do
-- Engine.UI.ToggleGroup
---@class CLR.Engine.UI.ToggleGroup
---@overload fun(): Engine.UI.ToggleGroup
local T_Engine_UI_ToggleGroup = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_ToggleGroup.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_ToggleGroup.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_ToggleGroup.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_ToggleGroup.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_ToggleGroup.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.ToggleGroup : Engine.Component
---@field ActiveToggle Engine.UI.Toggle
---@field AllowNoneOn boolean
---@field AnyOn boolean
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field SceneObject Engine.SceneObject
---@field Toggles System.Collections.Generic.IReadOnlyList(Engine.UI.Toggle)
---@field Transform Engine.Transform
local O_Engine_UI_ToggleGroup = {}
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_ToggleGroup:StartRoutine(steps) end
function O_Engine_UI_ToggleGroup:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_ToggleGroup:StopRoutine(routine) end
---@return string
function O_Engine_UI_ToggleGroup:ToString() end
---@param notify? boolean
function O_Engine_UI_ToggleGroup:TurnAllOff(notify) end
end

do
-- Engine.UI.UIEventData
---@class CLR.Engine.UI.UIEventData
---@overload fun(system: Engine.UI.UIEventSystem): Engine.UI.UIEventData
local T_Engine_UI_UIEventData = {}

---@class Engine.UI.UIEventData
---@field EventSystem Engine.UI.UIEventSystem
---@field SelectedObject Engine.SceneObject
---@field Used boolean
local O_Engine_UI_UIEventData = {}
function O_Engine_UI_UIEventData:Reset() end
function O_Engine_UI_UIEventData:Use() end
end

do
-- Engine.UI.UIEventExecution
---@class CLR.Engine.UI.UIEventExecution
local T_Engine_UI_UIEventExecution = {}
---@param target Engine.SceneObject
---@return Engine.SceneObject
function T_Engine_UI_UIEventExecution.Cancel(target) end
---@param target Engine.SceneObject
---@param at? System.Numerics.Vector2?
---@return Engine.SceneObject
function T_Engine_UI_UIEventExecution.Click(target, at) end
---@param target Engine.SceneObject
---@return Engine.SceneObject
function T_Engine_UI_UIEventExecution.ClickHandler(target) end
---@param target Engine.SceneObject
---@return Engine.SceneObject
function T_Engine_UI_UIEventExecution.PointerEnter(target) end
---@param target Engine.SceneObject
---@return Engine.SceneObject
function T_Engine_UI_UIEventExecution.PointerExit(target) end
---@param target Engine.SceneObject
function T_Engine_UI_UIEventExecution.Select(target) end
---@param target Engine.SceneObject
---@return Engine.SceneObject
function T_Engine_UI_UIEventExecution.Submit(target) end
end

do
-- Engine.UI.UIEventSystem
---@class CLR.Engine.UI.UIEventSystem
---@overload fun(): Engine.UI.UIEventSystem
---@field Current Engine.UI.UIEventSystem
local T_Engine_UI_UIEventSystem = {}

---@class Engine.UI.UIEventSystem
---@field DragThreshold number
---@field Enabled boolean
---@field Module Engine.UI.StandardInputModule
---@field SelectedObject Engine.SceneObject
local O_Engine_UI_UIEventSystem = {}
---@param screenPoint System.Numerics.Vector2
---@param results System.Collections.Generic.List(Engine.UI.RaycastResult)
function O_Engine_UI_UIEventSystem:RaycastAll(screenPoint, results) end
---@param screenPoint System.Numerics.Vector2
---@param scratch System.Collections.Generic.List(Engine.UI.RaycastResult)
---@return Engine.UI.RaycastResult
function O_Engine_UI_UIEventSystem:RaycastFirst(screenPoint, scratch) end
---@param phase integer
function O_Engine_UI_UIEventSystem:RunPhase(phase) end
---@param obj Engine.SceneObject
---@param data? Engine.UI.UIEventData
function O_Engine_UI_UIEventSystem:SetSelectedObject(obj, data) end
end

do
-- Engine.UI.VerticalLayout
---@class CLR.Engine.UI.VerticalLayout
---@overload fun(): Engine.UI.VerticalLayout
local T_Engine_UI_VerticalLayout = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_VerticalLayout.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_VerticalLayout.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_VerticalLayout.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_VerticalLayout.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_VerticalLayout.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.VerticalLayout
---@field ChildAlignment integer
---@field Enabled boolean
---@field ExpandChildrenHeight boolean
---@field ExpandChildrenWidth boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field Padding System.Numerics.Vector4
---@field SceneObject Engine.SceneObject
---@field SizeChildrenHeight boolean
---@field SizeChildrenWidth boolean
---@field Spacing number
---@field Transform Engine.Transform
local O_Engine_UI_VerticalLayout = {}
function O_Engine_UI_VerticalLayout:Apply() end
---@return System.Numerics.Vector2
function O_Engine_UI_VerticalLayout:PreferredSize() end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_VerticalLayout:StartRoutine(steps) end
function O_Engine_UI_VerticalLayout:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_VerticalLayout:StopRoutine(routine) end
---@return string
function O_Engine_UI_VerticalLayout:ToString() end
end

do
-- Engine.UI.VerticalRecyclingList
---@class CLR.Engine.UI.VerticalRecyclingList
---@overload fun(): Engine.UI.VerticalRecyclingList
local T_Engine_UI_VerticalRecyclingList = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Engine_UI_VerticalRecyclingList.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_VerticalRecyclingList.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_VerticalRecyclingList.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Engine_UI_VerticalRecyclingList.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Engine_UI_VerticalRecyclingList.KeepAcrossSceneLoads(obj) end

---@class Engine.UI.VerticalRecyclingList
---@field CellCount integer
---@field CellSource Engine.UI.IRecyclingCellSource
---@field Content Engine.RectTransform
---@field DataSource Engine.UI.IRecyclingDataSource
---@field Elasticity number
---@field Enabled boolean
---@field FirstItem integer
---@field Horizontal boolean
---@field Inertia boolean
---@field IsDestroyed boolean
---@field IsDragging boolean
---@field IsEnabledInTree boolean
---@field LastItem integer
---@field MovementType integer
---@field Name string
---@field NormalizedPosition System.Numerics.Vector2
---@field OnValueChanged Engine.UI.UIAction(System.Numerics.Vector2)
---@field PaddingEnd number
---@field PaddingStart number
---@field SceneObject Engine.SceneObject
---@field ScrollSensitivity number
---@field Spacing number
---@field SpeedKeptPerSecond number
---@field TotalCount integer
---@field Transform Engine.Transform
---@field Velocity System.Numerics.Vector2
---@field Vertical boolean
---@field Viewport Engine.RectTransform
local O_Engine_UI_VerticalRecyclingList = {}
---@param index integer
---@return Engine.RectTransform
function O_Engine_UI_VerticalRecyclingList:GetCell(index) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_VerticalRecyclingList:OnBeginDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_VerticalRecyclingList:OnDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_VerticalRecyclingList:OnEndDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_VerticalRecyclingList:OnInitializePotentialDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_Engine_UI_VerticalRecyclingList:OnScroll(eventData) end
function O_Engine_UI_VerticalRecyclingList:RefillCells() end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Engine_UI_VerticalRecyclingList:StartRoutine(steps) end
function O_Engine_UI_VerticalRecyclingList:StopAllRoutines() end
---@param routine Engine.Routine
function O_Engine_UI_VerticalRecyclingList:StopRoutine(routine) end
---@return string
function O_Engine_UI_VerticalRecyclingList:ToString() end
function O_Engine_UI_VerticalRecyclingList:UpdateCells() end
end

do
-- Engine.UIRect
---@class CLR.Engine.UIRect
---@overload fun(X: number, Y: number, Width: number, Height: number): Engine.UIRect
local T_Engine_UIRect = {}
---@param min System.Numerics.Vector2
---@param max System.Numerics.Vector2
---@return Engine.UIRect
function T_Engine_UIRect.FromMinMax(min, max) end
---@param a Engine.UIRect
---@param b Engine.UIRect
---@return Engine.UIRect
function T_Engine_UIRect.Intersect(a, b) end

---@class Engine.UIRect
---@field Center System.Numerics.Vector2
---@field Height number
---@field Max System.Numerics.Vector2
---@field Min System.Numerics.Vector2
---@field Size System.Numerics.Vector2
---@field Width number
---@field X number
---@field XMax number
---@field Y number
---@field YMax number
local O_Engine_UIRect = {}
---@param p System.Numerics.Vector2
---@return boolean
function O_Engine_UIRect:Contains(p) end
---@param obj any
---@return boolean
---@overload fun(self: any, other: Engine.UIRect): boolean
function O_Engine_UIRect:Equals(obj) end
---@return integer
function O_Engine_UIRect:GetHashCode() end
---@return string
function O_Engine_UIRect:ToString() end
end

do
-- Engine.UploadHandler
---@class CLR.Engine.UploadHandler
---@overload fun(data: string, contentType?: string): Engine.UploadHandler
local T_Engine_UploadHandler = {}

---@class Engine.UploadHandler
---@field ContentType string
---@field Data string
local O_Engine_UploadHandler = {}
end

do
-- Engine.WebRequest
---@class CLR.Engine.WebRequest
---@overload fun(method: string, url: string): Engine.WebRequest
---@field DefaultMaxResponseBytes integer
local T_Engine_WebRequest = {}
---@param url string
---@return Engine.WebRequest
function T_Engine_WebRequest.Get(url) end
---@param runtime Engine.EngineRuntime
---@return integer
function T_Engine_WebRequest.InFlightCount(runtime) end
---@param url string
---@param body string
---@param contentType string
---@return Engine.WebRequest
function T_Engine_WebRequest.Post(url, body, contentType) end

---@class Engine.WebRequest
---@field Body string
---@field BodyContentType string
---@field DownloadHandler Engine.DownloadHandler
---@field Error string
---@field FinalUrl string
---@field IsDone boolean
---@field KeepWaiting boolean
---@field MaxResponseBytes integer
---@field Method string
---@field RequestHeaders System.Collections.Generic.IReadOnlyList(System.Collections.Generic.KeyValuePair(System.String,System.String))
---@field ResponseBody string
---@field ResponseHeaders System.Collections.Generic.IReadOnlyList(System.Collections.Generic.KeyValuePair(System.String,System.String))
---@field ResponseReceived boolean
---@field StatusCode integer
---@field TimeoutSeconds integer
---@field UploadHandler Engine.UploadHandler
---@field Url string
local O_Engine_WebRequest = {}
function O_Engine_WebRequest:Abort() end
---@param name string
---@return string
function O_Engine_WebRequest:GetResponseHeader(name) end
---@param onComplete? fun(obj: Engine.WebRequest)
---@return Engine.WebRequest
function O_Engine_WebRequest:Send(onComplete) end
---@param body string
---@param contentType string
---@return Engine.WebRequest
function O_Engine_WebRequest:SetBody(body, contentType) end
---@param name string
---@param value string
---@return Engine.WebRequest
function O_Engine_WebRequest:SetRequestHeader(name, value) end
---@return string
function O_Engine_WebRequest:ToString() end
end

do
-- Engine.WebSocketConnection
---@class CLR.Engine.WebSocketConnection
---@overload fun(url: string): Engine.WebSocketConnection
---@overload fun(url: string, maxMessageBytes: integer): Engine.WebSocketConnection
---@field AbnormalClosure integer
---@field DefaultMaxMessageBytes integer
---@field MessageTooBig integer
---@field NormalClosure integer
local T_Engine_WebSocketConnection = {}
---@param url string
---@return System.Uri
function T_Engine_WebSocketConnection.ValidateUrl(url) end

---@class Engine.WebSocketConnection
---@field CloseCode integer
---@field CloseReason string
---@field CloseTimeoutSeconds number
---@field MaxMessageBytes integer
---@field OnBinary fun(obj: string)
---@field OnClose fun(arg1: integer, arg2: string)
---@field OnError fun(obj: string)
---@field OnMessage fun(obj: string)
---@field OnOpen fun()
---@field State integer
---@field Url System.Uri
local O_Engine_WebSocketConnection = {}
---@param code? integer
---@param reason? string
function O_Engine_WebSocketConnection:Close(code, reason) end
function O_Engine_WebSocketConnection:Dispose() end
---@param text string
function O_Engine_WebSocketConnection:Send(text) end
---@param bytes string
function O_Engine_WebSocketConnection:SendBinary(bytes) end
end

do
-- EngineObjectExtention
---@class CLR.EngineObjectExtention
local T_EngineObjectExtention = {}
---@param o Engine.EngineObject
---@return boolean
function T_EngineObjectExtention.IsNull(o) end
end

do
-- EventHelper
---@class CLR.EventHelper
---@overload fun(): EventHelper
local T_EventHelper = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_EventHelper.Destroy(obj) end
---@param obj Engine.EngineObject
function T_EventHelper.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_EventHelper.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_EventHelper.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_EventHelper.KeepAcrossSceneLoads(obj) end

---@class EventHelper : Engine.Component
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
---@field Version integer
---@field unitList System.Collections.Generic.List(EventUnit)
---@field units System.Collections.Generic.Dictionary(System.String,EventUnit)
local O_EventHelper = {}
---@param eventName string
---@param secCost number
function O_EventHelper:AddLog(eventName, secCost) end
---@param luaTableId string
---@param name string
function O_EventHelper:RemoveUEvent(luaTableId, name) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_EventHelper:StartRoutine(steps) end
function O_EventHelper:StopAllRoutines() end
---@param routine Engine.Routine
function O_EventHelper:StopRoutine(routine) end
---@return string
function O_EventHelper:ToString() end
---@param eventName string
---@param count integer
function O_EventHelper:UpdateListenerCount(eventName, count) end
---@param luaTableId string
---@param name string
---@param infoList DelegateInfo[]
function O_EventHelper:UpdateUEvent(luaTableId, name, infoList) end
end

do
-- FileSystem
---@class CLR.FileSystem
local T_FileSystem = {}
---@param path string
function T_FileSystem.Delete(path) end
---@param path string
function T_FileSystem.DirectoryCreate(path) end
---@param path string
---@param recursive boolean
function T_FileSystem.DirectoryDelete(path, recursive) end
---@param path string
---@return boolean
function T_FileSystem.DirectoryExists(path) end
---@param path string
---@return boolean
function T_FileSystem.Exists(path) end
---@param path string
---@return string
function T_FileSystem.GetPath(path) end
---@param src string
---@param dst string
function T_FileSystem.Move(src, dst) end
---@param path string
---@return string
function T_FileSystem.ReadAllBytes(path) end
---@param zipPath string
---@param outputPath string
---@param callback fun(arg1: boolean, arg2: string)
function T_FileSystem.Unzip(zipPath, outputPath, callback) end
---@param path string
---@param bytes string
function T_FileSystem.WriteAllBytes(path, bytes) end
end

do
-- GameCoreConfig
---@class CLR.GameCoreConfig
---@field ChannelId string
---@field EnvironmentAbroad string
---@field EnvironmentCorvel string
---@field EnvironmentCorvelPre string
---@field EnvironmentGoogle string
---@field EnvironmentOfficial string
---@field EnvironmentPre string
---@field EnvironmentPublish string
---@field EnvironmentRussia string
---@field EnvironmentTest string
---@field EnvironmentUnion string
---@field GetAppId string
---@field GetCoreConfigClientVersion string
---@field GetEnvironmentName string
---@field IsAdEnabled boolean
---@field IsChatEnabled boolean
---@field IsDebugMode boolean
---@field IsDevelopmentBuild boolean
---@field IsEnableReporter boolean
---@field IsIgnoreCdnCode boolean
---@field IsOfflineMode boolean
---@field IsTestEnvironment boolean
---@field PackageCustomString string
---@field TestOpenId string
---@field UrlJson string
---@field _testDisableWebsocket boolean
---@field showLanguageSwitchButton boolean
---@field tag string
local T_GameCoreConfig = {}
end

do
-- GameText
---@class CLR.GameText
---@field CHT System.Collections.Generic.Dictionary(System.String,System.String)
---@field CN System.Collections.Generic.Dictionary(System.String,System.String)
---@field DE System.Collections.Generic.Dictionary(System.String,System.String)
---@field EN System.Collections.Generic.Dictionary(System.String,System.String)
---@field ES System.Collections.Generic.Dictionary(System.String,System.String)
---@field FR System.Collections.Generic.Dictionary(System.String,System.String)
---@field JP System.Collections.Generic.Dictionary(System.String,System.String)
---@field KR System.Collections.Generic.Dictionary(System.String,System.String)
---@field LanguagePreference string
---@field PT System.Collections.Generic.Dictionary(System.String,System.String)
---@field RU System.Collections.Generic.Dictionary(System.String,System.String)
---@field mFont Engine.FontAsset
local T_GameText = {}
---@return Engine.FontAsset
function T_GameText.GetFont() end
---@return string
function T_GameText.GetLocale() end
---@param key string
---@return string
function T_GameText.GetText(key) end
---@return boolean
function T_GameText.IsCN() end
end

do
-- GatrixAgent
---@class CLR.GatrixAgent
---@overload fun(): GatrixAgent
---@field ActivityClassName string
---@field BackPressWindow number
---@field ExitToast string
---@field Instance GatrixAgent
---@field JavaAgent Engine.Platform.JavaObject
---@field ObjectName string
local T_GatrixAgent = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_GatrixAgent.Destroy(obj) end
---@param obj Engine.EngineObject
function T_GatrixAgent.DestroyNow(obj) end
---@return GatrixAgent
function T_GatrixAgent.GetInstance() end
---@param obj Engine.EngineObject
---@return boolean
function T_GatrixAgent.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_GatrixAgent.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_GatrixAgent.KeepAcrossSceneLoads(obj) end

---@class GatrixAgent
---@field Enabled boolean
---@field HandlesBackKey boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_GatrixAgent = {}
---@param callback function
function O_GatrixAgent:Login(callback) end
function O_GatrixAgent:Logout() end
---@param info table
function O_GatrixAgent:OnCreateRole(info) end
---@param info table
function O_GatrixAgent:OnEnterGame(info) end
---@param info table
function O_GatrixAgent:OnLevelUp(info) end
function O_GatrixAgent:OnStart() end
---@param callback function
function O_GatrixAgent:SetLogoutCallback(callback) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_GatrixAgent:StartRoutine(steps) end
function O_GatrixAgent:StopAllRoutines() end
---@param routine Engine.Routine
function O_GatrixAgent:StopRoutine(routine) end
---@param name string
function O_GatrixAgent:SwitchAccount(name) end
---@return string
function O_GatrixAgent:ToString() end
function O_GatrixAgent:Update() end
function O_GatrixAgent:onExitSuccess() end
---@param message string
function O_GatrixAgent:onFailed(message) end
---@param error string
function O_GatrixAgent:onInitFailed(error) end
function O_GatrixAgent:onInitSuccess() end
---@param error string
function O_GatrixAgent:onLoginFailed(error) end
---@param user ChannelUser
function O_GatrixAgent:onLoginSuccess(user) end
function O_GatrixAgent:onLogoutSuccess() end
---@param infos string
function O_GatrixAgent:onSucceed(infos) end
---@param user ChannelUser
function O_GatrixAgent:onSwitchAccountSuccess(user) end
end

do
-- Hubkit.PlatformInterface
---@class CLR.Hubkit.PlatformInterface
---@overload fun(): Hubkit.PlatformInterface
---@field Instance Hubkit.PlatformInterface
local T_Hubkit_PlatformInterface = {}
---@return Hubkit.PlatformInterface
function T_Hubkit_PlatformInterface.createInstance() end

---@class Hubkit.PlatformInterface
local O_Hubkit_PlatformInterface = {}
---@return string
function O_Hubkit_PlatformInterface:ADID() end
---@return string
function O_Hubkit_PlatformInterface:AdjustId() end
---@return string
function O_Hubkit_PlatformInterface:AndroidID() end
---@return string
function O_Hubkit_PlatformInterface:Country() end
---@return integer
function O_Hubkit_PlatformInterface:CpuTime() end
---@return string
function O_Hubkit_PlatformInterface:DeviceModel() end
---@return string
function O_Hubkit_PlatformInterface:GenerateUUID() end
---@return string
function O_Hubkit_PlatformInterface:GoogleADID() end
---@return string
function O_Hubkit_PlatformInterface:IDFA() end
---@return string
function O_Hubkit_PlatformInterface:IDFV() end
---@return string
function O_Hubkit_PlatformInterface:IMEI() end
---@return string
function O_Hubkit_PlatformInterface:Language() end
---@return string
function O_Hubkit_PlatformInterface:Locale() end
---@return string
function O_Hubkit_PlatformInterface:MCC() end
---@return string
function O_Hubkit_PlatformInterface:MNC() end
---@return string
function O_Hubkit_PlatformInterface:MacAddress() end
---@return string
function O_Hubkit_PlatformInterface:Name() end
---@return string
function O_Hubkit_PlatformInterface:OSVersion() end
---@return boolean
function O_Hubkit_PlatformInterface:isDeviceSupportGooglePlay() end
---@return integer
function O_Hubkit_PlatformInterface:isJailbroken() end
end

do
-- LoadingProgress
---@class CLR.LoadingProgress
---@field KeyPointToId System.Collections.Generic.Dictionary(System.String,System.Int32)
---@field ProgressEventName string
---@field lastTime number
---@field logs System.Collections.Generic.List(System.ValueTuple(System.String,System.Single))
local T_LoadingProgress = {}
---@return string
function T_LoadingProgress.GenerateLog() end
---@param name string
function T_LoadingProgress.SetKeyPoint(name) end
end

do
-- LuaBeginDragHandler
---@class CLR.LuaBeginDragHandler
---@overload fun(): LuaBeginDragHandler
local T_LuaBeginDragHandler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaBeginDragHandler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaBeginDragHandler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaBeginDragHandler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaBeginDragHandler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaBeginDragHandler.KeepAcrossSceneLoads(obj) end

---@class LuaBeginDragHandler
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaBeginDrag function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaBeginDragHandler = {}
function O_LuaBeginDragHandler:ClearLuaEvent() end
---@param eventData Engine.UI.PointerEventData
function O_LuaBeginDragHandler:OnBeginDrag(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaBeginDragHandler:StartRoutine(steps) end
function O_LuaBeginDragHandler:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaBeginDragHandler:StopRoutine(routine) end
---@return string
function O_LuaBeginDragHandler:ToString() end
end

do
-- LuaBehaviourHelper
---@class CLR.LuaBehaviourHelper
local T_LuaBehaviourHelper = {}
---@param sceneObject Engine.SceneObject
---@param luaType table
---@return table
function T_LuaBehaviourHelper.AddLuaComponent(sceneObject, luaType) end
---@param sceneObject Engine.SceneObject
---@param luaType table
---@return table
function T_LuaBehaviourHelper.GetLuaComponent(sceneObject, luaType) end
---@param sceneObject Engine.SceneObject
---@return System.Collections.Generic.List(Engine.Lua.LuaTable)
function T_LuaBehaviourHelper.GetLuaComponents(sceneObject) end
end

do
-- LuaBehaviourManager
---@class CLR.LuaBehaviourManager
---@overload fun(): LuaBehaviourManager
local T_LuaBehaviourManager = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaBehaviourManager.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaBehaviourManager.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaBehaviourManager.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaBehaviourManager.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaBehaviourManager.KeepAcrossSceneLoads(obj) end

---@class LuaBehaviourManager
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaBehaviourManager = {}
---@param luaType table
---@return table
function O_LuaBehaviourManager:AddComponent(luaType) end
---@param luaType table
---@return table
function O_LuaBehaviourManager:GetComponent(luaType) end
---@return System.Collections.Generic.List(Engine.Lua.LuaTable)
function O_LuaBehaviourManager:GetComponents() end
function O_LuaBehaviourManager:LuaDispose() end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaBehaviourManager:StartRoutine(steps) end
function O_LuaBehaviourManager:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaBehaviourManager:StopRoutine(routine) end
---@return string
function O_LuaBehaviourManager:ToString() end
function O_LuaBehaviourManager:UIDestroy() end
end

do
-- LuaCancelHandler
---@class CLR.LuaCancelHandler
---@overload fun(): LuaCancelHandler
local T_LuaCancelHandler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaCancelHandler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaCancelHandler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaCancelHandler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaCancelHandler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaCancelHandler.KeepAcrossSceneLoads(obj) end

---@class LuaCancelHandler
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaCancel function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaCancelHandler = {}
function O_LuaCancelHandler:ClearLuaEvent() end
---@param eventData Engine.UI.UIEventData
function O_LuaCancelHandler:OnCancel(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaCancelHandler:StartRoutine(steps) end
function O_LuaCancelHandler:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaCancelHandler:StopRoutine(routine) end
---@return string
function O_LuaCancelHandler:ToString() end
end

do
-- LuaCanvasRaycastFilter
---@class CLR.LuaCanvasRaycastFilter
---@overload fun(): LuaCanvasRaycastFilter
local T_LuaCanvasRaycastFilter = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaCanvasRaycastFilter.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaCanvasRaycastFilter.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaCanvasRaycastFilter.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaCanvasRaycastFilter.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaCanvasRaycastFilter.KeepAcrossSceneLoads(obj) end

---@class LuaCanvasRaycastFilter
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaIsRaycastLocationValid function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
---@field defaultValid boolean
local O_LuaCanvasRaycastFilter = {}
---@param screenPoint System.Numerics.Vector2
---@param eventCamera Engine.Drawing.Camera2D
---@return boolean
function O_LuaCanvasRaycastFilter:IsRaycastLocationValid(screenPoint, eventCamera) end
function O_LuaCanvasRaycastFilter:LuaDispose() end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaCanvasRaycastFilter:StartRoutine(steps) end
function O_LuaCanvasRaycastFilter:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaCanvasRaycastFilter:StopRoutine(routine) end
---@return string
function O_LuaCanvasRaycastFilter:ToString() end
end

do
-- LuaDeselectHandler
---@class CLR.LuaDeselectHandler
---@overload fun(): LuaDeselectHandler
local T_LuaDeselectHandler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaDeselectHandler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaDeselectHandler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaDeselectHandler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaDeselectHandler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaDeselectHandler.KeepAcrossSceneLoads(obj) end

---@class LuaDeselectHandler
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaDeselect function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaDeselectHandler = {}
function O_LuaDeselectHandler:ClearLuaEvent() end
---@param eventData Engine.UI.UIEventData
function O_LuaDeselectHandler:OnDeselect(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaDeselectHandler:StartRoutine(steps) end
function O_LuaDeselectHandler:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaDeselectHandler:StopRoutine(routine) end
---@return string
function O_LuaDeselectHandler:ToString() end
end

do
-- LuaDragHandler
---@class CLR.LuaDragHandler
---@overload fun(): LuaDragHandler
local T_LuaDragHandler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaDragHandler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaDragHandler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaDragHandler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaDragHandler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaDragHandler.KeepAcrossSceneLoads(obj) end

---@class LuaDragHandler
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaDrag function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaDragHandler = {}
function O_LuaDragHandler:ClearLuaEvent() end
---@param eventData Engine.UI.PointerEventData
function O_LuaDragHandler:OnDrag(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaDragHandler:StartRoutine(steps) end
function O_LuaDragHandler:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaDragHandler:StopRoutine(routine) end
---@return string
function O_LuaDragHandler:ToString() end
end

do
-- LuaDropHandler
---@class CLR.LuaDropHandler
---@overload fun(): LuaDropHandler
local T_LuaDropHandler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaDropHandler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaDropHandler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaDropHandler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaDropHandler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaDropHandler.KeepAcrossSceneLoads(obj) end

---@class LuaDropHandler
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaDrop function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaDropHandler = {}
function O_LuaDropHandler:ClearLuaEvent() end
---@param eventData Engine.UI.PointerEventData
function O_LuaDropHandler:OnDrop(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaDropHandler:StartRoutine(steps) end
function O_LuaDropHandler:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaDropHandler:StopRoutine(routine) end
---@return string
function O_LuaDropHandler:ToString() end
end

do
-- LuaEndDragHandler
---@class CLR.LuaEndDragHandler
---@overload fun(): LuaEndDragHandler
local T_LuaEndDragHandler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaEndDragHandler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaEndDragHandler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaEndDragHandler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaEndDragHandler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaEndDragHandler.KeepAcrossSceneLoads(obj) end

---@class LuaEndDragHandler
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaEndDrag function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaEndDragHandler = {}
function O_LuaEndDragHandler:ClearLuaEvent() end
---@param eventData Engine.UI.PointerEventData
function O_LuaEndDragHandler:OnEndDrag(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaEndDragHandler:StartRoutine(steps) end
function O_LuaEndDragHandler:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaEndDragHandler:StopRoutine(routine) end
---@return string
function O_LuaEndDragHandler:ToString() end
end

do
-- LuaInitializePotentialDragHandler
---@class CLR.LuaInitializePotentialDragHandler
---@overload fun(): LuaInitializePotentialDragHandler
local T_LuaInitializePotentialDragHandler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaInitializePotentialDragHandler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaInitializePotentialDragHandler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaInitializePotentialDragHandler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaInitializePotentialDragHandler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaInitializePotentialDragHandler.KeepAcrossSceneLoads(obj) end

---@class LuaInitializePotentialDragHandler
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaInitializePotentialDrag function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaInitializePotentialDragHandler = {}
function O_LuaInitializePotentialDragHandler:ClearLuaEvent() end
---@param eventData Engine.UI.PointerEventData
function O_LuaInitializePotentialDragHandler:OnInitializePotentialDrag(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaInitializePotentialDragHandler:StartRoutine(steps) end
function O_LuaInitializePotentialDragHandler:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaInitializePotentialDragHandler:StopRoutine(routine) end
---@return string
function O_LuaInitializePotentialDragHandler:ToString() end
end

do
-- LuaManager
---@class CLR.LuaManager
---@overload fun(): LuaManager
---@field Instance LuaManager
local T_LuaManager = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaManager.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaManager.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaManager.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaManager.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaManager.KeepAcrossSceneLoads(obj) end

---@class LuaManager : Engine.Component
---@field CreateLuaComponent function
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field LuaApplicationPause function
---@field LuaBISend function
---@field LuaDestroy function
---@field LuaEditorUpdate function
---@field LuaEntry Engine.TextAsset
---@field LuaEnvironment Engine.Lua.LuaState
---@field LuaFixedUpdate function
---@field LuaUpdate function
---@field Name string
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaManager = {}
function O_LuaManager:ActiveLua() end
---@param key string
---@param json string
function O_LuaManager:BISend(key, json) end
function O_LuaManager:EnableWriteExceptionToFile() end
---@return integer
function O_LuaManager:GetMemory() end
function O_LuaManager:Restart() end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaManager:StartRoutine(steps) end
function O_LuaManager:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaManager:StopRoutine(routine) end
---@return string
function O_LuaManager:ToString() end
end

do
-- LuaMoveHandler
---@class CLR.LuaMoveHandler
---@overload fun(): LuaMoveHandler
local T_LuaMoveHandler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaMoveHandler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaMoveHandler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaMoveHandler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaMoveHandler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaMoveHandler.KeepAcrossSceneLoads(obj) end

---@class LuaMoveHandler
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaMove function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaMoveHandler = {}
function O_LuaMoveHandler:ClearLuaEvent() end
---@param eventData Engine.UI.AxisEventData
function O_LuaMoveHandler:OnMove(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaMoveHandler:StartRoutine(steps) end
function O_LuaMoveHandler:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaMoveHandler:StopRoutine(routine) end
---@return string
function O_LuaMoveHandler:ToString() end
end

do
-- LuaPointerClickHandler
---@class CLR.LuaPointerClickHandler
---@overload fun(): LuaPointerClickHandler
local T_LuaPointerClickHandler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaPointerClickHandler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaPointerClickHandler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaPointerClickHandler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaPointerClickHandler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaPointerClickHandler.KeepAcrossSceneLoads(obj) end

---@class LuaPointerClickHandler
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaPointerClick function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaPointerClickHandler = {}
function O_LuaPointerClickHandler:ClearLuaEvent() end
---@param eventData Engine.UI.PointerEventData
function O_LuaPointerClickHandler:OnPointerClick(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaPointerClickHandler:StartRoutine(steps) end
function O_LuaPointerClickHandler:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaPointerClickHandler:StopRoutine(routine) end
---@return string
function O_LuaPointerClickHandler:ToString() end
end

do
-- LuaPointerDownHandler
---@class CLR.LuaPointerDownHandler
---@overload fun(): LuaPointerDownHandler
local T_LuaPointerDownHandler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaPointerDownHandler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaPointerDownHandler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaPointerDownHandler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaPointerDownHandler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaPointerDownHandler.KeepAcrossSceneLoads(obj) end

---@class LuaPointerDownHandler
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaPointerDown function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaPointerDownHandler = {}
function O_LuaPointerDownHandler:ClearLuaEvent() end
---@param eventData Engine.UI.PointerEventData
function O_LuaPointerDownHandler:OnPointerDown(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaPointerDownHandler:StartRoutine(steps) end
function O_LuaPointerDownHandler:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaPointerDownHandler:StopRoutine(routine) end
---@return string
function O_LuaPointerDownHandler:ToString() end
end

do
-- LuaPointerEnterHandler
---@class CLR.LuaPointerEnterHandler
---@overload fun(): LuaPointerEnterHandler
local T_LuaPointerEnterHandler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaPointerEnterHandler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaPointerEnterHandler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaPointerEnterHandler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaPointerEnterHandler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaPointerEnterHandler.KeepAcrossSceneLoads(obj) end

---@class LuaPointerEnterHandler
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaPointerEnter function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaPointerEnterHandler = {}
function O_LuaPointerEnterHandler:ClearLuaEvent() end
---@param eventData Engine.UI.PointerEventData
function O_LuaPointerEnterHandler:OnPointerEnter(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaPointerEnterHandler:StartRoutine(steps) end
function O_LuaPointerEnterHandler:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaPointerEnterHandler:StopRoutine(routine) end
---@return string
function O_LuaPointerEnterHandler:ToString() end
end

do
-- LuaPointerExitHandler
---@class CLR.LuaPointerExitHandler
---@overload fun(): LuaPointerExitHandler
local T_LuaPointerExitHandler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaPointerExitHandler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaPointerExitHandler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaPointerExitHandler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaPointerExitHandler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaPointerExitHandler.KeepAcrossSceneLoads(obj) end

---@class LuaPointerExitHandler
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaPointerExit function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaPointerExitHandler = {}
function O_LuaPointerExitHandler:ClearLuaEvent() end
---@param eventData Engine.UI.PointerEventData
function O_LuaPointerExitHandler:OnPointerExit(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaPointerExitHandler:StartRoutine(steps) end
function O_LuaPointerExitHandler:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaPointerExitHandler:StopRoutine(routine) end
---@return string
function O_LuaPointerExitHandler:ToString() end
end

do
-- LuaPointerUpHandler
---@class CLR.LuaPointerUpHandler
---@overload fun(): LuaPointerUpHandler
local T_LuaPointerUpHandler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaPointerUpHandler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaPointerUpHandler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaPointerUpHandler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaPointerUpHandler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaPointerUpHandler.KeepAcrossSceneLoads(obj) end

---@class LuaPointerUpHandler
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaPointerUp function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaPointerUpHandler = {}
function O_LuaPointerUpHandler:ClearLuaEvent() end
---@param eventData Engine.UI.PointerEventData
function O_LuaPointerUpHandler:OnPointerUp(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaPointerUpHandler:StartRoutine(steps) end
function O_LuaPointerUpHandler:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaPointerUpHandler:StopRoutine(routine) end
---@return string
function O_LuaPointerUpHandler:ToString() end
end

do
-- LuaScrollHandler
---@class CLR.LuaScrollHandler
---@overload fun(): LuaScrollHandler
local T_LuaScrollHandler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaScrollHandler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaScrollHandler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaScrollHandler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaScrollHandler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaScrollHandler.KeepAcrossSceneLoads(obj) end

---@class LuaScrollHandler
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaScroll function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaScrollHandler = {}
function O_LuaScrollHandler:ClearLuaEvent() end
---@param eventData Engine.UI.PointerEventData
function O_LuaScrollHandler:OnScroll(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaScrollHandler:StartRoutine(steps) end
function O_LuaScrollHandler:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaScrollHandler:StopRoutine(routine) end
---@return string
function O_LuaScrollHandler:ToString() end
end

do
-- LuaSelectHandler
---@class CLR.LuaSelectHandler
---@overload fun(): LuaSelectHandler
local T_LuaSelectHandler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaSelectHandler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaSelectHandler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaSelectHandler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaSelectHandler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaSelectHandler.KeepAcrossSceneLoads(obj) end

---@class LuaSelectHandler
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaSelect function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaSelectHandler = {}
function O_LuaSelectHandler:ClearLuaEvent() end
---@param eventData Engine.UI.UIEventData
function O_LuaSelectHandler:OnSelect(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaSelectHandler:StartRoutine(steps) end
function O_LuaSelectHandler:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaSelectHandler:StopRoutine(routine) end
---@return string
function O_LuaSelectHandler:ToString() end
end

do
-- LuaSubmitHandler
---@class CLR.LuaSubmitHandler
---@overload fun(): LuaSubmitHandler
local T_LuaSubmitHandler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaSubmitHandler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaSubmitHandler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaSubmitHandler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaSubmitHandler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaSubmitHandler.KeepAcrossSceneLoads(obj) end

---@class LuaSubmitHandler
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaSubmit function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaSubmitHandler = {}
function O_LuaSubmitHandler:ClearLuaEvent() end
---@param eventData Engine.UI.UIEventData
function O_LuaSubmitHandler:OnSubmit(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaSubmitHandler:StartRoutine(steps) end
function O_LuaSubmitHandler:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaSubmitHandler:StopRoutine(routine) end
---@return string
function O_LuaSubmitHandler:ToString() end
end

do
-- LuaUpdateSelectedHandler
---@class CLR.LuaUpdateSelectedHandler
---@overload fun(): LuaUpdateSelectedHandler
local T_LuaUpdateSelectedHandler = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_LuaUpdateSelectedHandler.Destroy(obj) end
---@param obj Engine.EngineObject
function T_LuaUpdateSelectedHandler.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaUpdateSelectedHandler.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_LuaUpdateSelectedHandler.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_LuaUpdateSelectedHandler.KeepAcrossSceneLoads(obj) end

---@class LuaUpdateSelectedHandler
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field OnLuaUpdateSelected function
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
local O_LuaUpdateSelectedHandler = {}
function O_LuaUpdateSelectedHandler:ClearLuaEvent() end
---@param eventData Engine.UI.UIEventData
function O_LuaUpdateSelectedHandler:OnUpdateSelected(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_LuaUpdateSelectedHandler:StartRoutine(steps) end
function O_LuaUpdateSelectedHandler:StopAllRoutines() end
---@param routine Engine.Routine
function O_LuaUpdateSelectedHandler:StopRoutine(routine) end
---@return string
function O_LuaUpdateSelectedHandler:ToString() end
end

do
-- PolicyHelper
---@class CLR.PolicyHelper
---@field ContextClassName string
---@field IntentClassName string
---@field PolicyActivityClassName string
local T_PolicyHelper = {}
function T_PolicyHelper.ShowPolicyDialog() end
end

do
-- PresetProperties
---@class CLR.PresetProperties
---@overload fun(): PresetProperties
local T_PresetProperties = {}

---@class PresetProperties
---@field AppVersion string
---@field DeviceId string
---@field DeviceModel string
---@field Locale string
---@field OsName string
---@field OsVersion string
---@field ScreenHeight integer
---@field ScreenWidth integer
---@field ZoneOffset string
local O_PresetProperties = {}
---@return System.Text.Json.Nodes.JsonObject
function O_PresetProperties:ToJson() end
end

do
-- RaycastWithHit
---@class CLR.RaycastWithHit
local T_RaycastWithHit = {}
---@param ray Engine.Physics.Ray
---@return Engine.Physics.RaycastHit
function T_RaycastWithHit.Raycast(ray) end
end

do
-- ShowAdResult
---@class CLR.ShowAdResult
---@field ERROR integer
---@field NOT_SHOW integer
---@field SHOW integer
---@field SKIPPED integer
---@field SUCCESS integer
local T_ShowAdResult = {}
end

do
-- SingleDirectionScrollView
---@class CLR.SingleDirectionScrollView
---@overload fun(): SingleDirectionScrollView
---@field DIM_NOT_INIT integer
---@field DIM_X integer
---@field DIM_Y integer
---@field EPS number
local T_SingleDirectionScrollView = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_SingleDirectionScrollView.Destroy(obj) end
---@param obj Engine.EngineObject
function T_SingleDirectionScrollView.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_SingleDirectionScrollView.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_SingleDirectionScrollView.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_SingleDirectionScrollView.KeepAcrossSceneLoads(obj) end

---@class SingleDirectionScrollView : Engine.UI.ScrollView
---@field Content Engine.RectTransform
---@field Elasticity number
---@field Enabled boolean
---@field Horizontal boolean
---@field Inertia boolean
---@field IsDestroyed boolean
---@field IsDragging boolean
---@field IsEnabledInTree boolean
---@field MovementType integer
---@field Name string
---@field NormalizedPosition System.Numerics.Vector2
---@field OnValueChanged Engine.UI.UIAction(System.Numerics.Vector2)
---@field SceneObject Engine.SceneObject
---@field ScrollSensitivity number
---@field SpeedKeptPerSecond number
---@field Transform Engine.Transform
---@field Velocity System.Numerics.Vector2
---@field Vertical boolean
---@field Viewport Engine.RectTransform
---@field dim integer
---@field lastPos System.Numerics.Vector2
local O_SingleDirectionScrollView = {}
---@param eventData Engine.UI.PointerEventData
function O_SingleDirectionScrollView:OnBeginDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_SingleDirectionScrollView:OnDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_SingleDirectionScrollView:OnEndDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_SingleDirectionScrollView:OnInitializePotentialDrag(eventData) end
---@param eventData Engine.UI.PointerEventData
function O_SingleDirectionScrollView:OnScroll(eventData) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_SingleDirectionScrollView:StartRoutine(steps) end
function O_SingleDirectionScrollView:StopAllRoutines() end
---@param routine Engine.Routine
function O_SingleDirectionScrollView:StopRoutine(routine) end
---@return string
function O_SingleDirectionScrollView:ToString() end
end

do
-- System.Collections.Generic.List<Engine.UI.RaycastResult>
---@class CLR.System.Collections.Generic.List(Engine.UI.RaycastResult)
---@overload fun(): System.Collections.Generic.List(Engine.UI.RaycastResult)
---@overload fun(capacity: integer): System.Collections.Generic.List(Engine.UI.RaycastResult)
---@overload fun(collection: System.Collections.Generic.IEnumerable(Engine.UI.RaycastResult)): System.Collections.Generic.List(Engine.UI.RaycastResult)
local T_System_Collections_Generic_List_Engine_UI_RaycastResult_ = {}

---@class System.Collections.Generic.List(Engine.UI.RaycastResult)
---@field Capacity integer
---@field Count integer
local O_System_Collections_Generic_List_Engine_UI_RaycastResult_ = {}
---@param item Engine.UI.RaycastResult
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:Add(item) end
---@param collection System.Collections.Generic.IEnumerable(Engine.UI.RaycastResult)
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:AddRange(collection) end
---@return System.Collections.ObjectModel.ReadOnlyCollection(Engine.UI.RaycastResult)
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:AsReadOnly() end
---@param item Engine.UI.RaycastResult
---@return integer
---@overload fun(self: any, item: Engine.UI.RaycastResult, comparer: System.Collections.Generic.IComparer(Engine.UI.RaycastResult)): integer
---@overload fun(self: any, index: integer, count: integer, item: Engine.UI.RaycastResult, comparer: System.Collections.Generic.IComparer(Engine.UI.RaycastResult)): integer
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:BinarySearch(item) end
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:Clear() end
---@param item Engine.UI.RaycastResult
---@return boolean
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:Contains(item) end
---@param array Engine.UI.RaycastResult[]
---@overload fun(self: any, array: Engine.UI.RaycastResult[], arrayIndex: integer)
---@overload fun(self: any, index: integer, array: Engine.UI.RaycastResult[], arrayIndex: integer, count: integer)
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:CopyTo(array) end
---@param capacity integer
---@return integer
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:EnsureCapacity(capacity) end
---@param match fun(obj: Engine.UI.RaycastResult): boolean
---@return boolean
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:Exists(match) end
---@param match fun(obj: Engine.UI.RaycastResult): boolean
---@return Engine.UI.RaycastResult
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:Find(match) end
---@param match fun(obj: Engine.UI.RaycastResult): boolean
---@return System.Collections.Generic.List(Engine.UI.RaycastResult)
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:FindAll(match) end
---@param match fun(obj: Engine.UI.RaycastResult): boolean
---@return integer
---@overload fun(self: any, startIndex: integer, match: fun(obj: Engine.UI.RaycastResult): boolean): integer
---@overload fun(self: any, startIndex: integer, count: integer, match: fun(obj: Engine.UI.RaycastResult): boolean): integer
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:FindIndex(match) end
---@param match fun(obj: Engine.UI.RaycastResult): boolean
---@return Engine.UI.RaycastResult
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:FindLast(match) end
---@param match fun(obj: Engine.UI.RaycastResult): boolean
---@return integer
---@overload fun(self: any, startIndex: integer, match: fun(obj: Engine.UI.RaycastResult): boolean): integer
---@overload fun(self: any, startIndex: integer, count: integer, match: fun(obj: Engine.UI.RaycastResult): boolean): integer
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:FindLastIndex(match) end
---@param action fun(obj: Engine.UI.RaycastResult)
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:ForEach(action) end
---@return System.Collections.Generic.List(System.Collections.Generic.T).Enumerator(Engine.UI.RaycastResult)
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:GetEnumerator() end
---@param index integer
---@param count integer
---@return System.Collections.Generic.List(Engine.UI.RaycastResult)
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:GetRange(index, count) end
---@param item Engine.UI.RaycastResult
---@return integer
---@overload fun(self: any, item: Engine.UI.RaycastResult, index: integer): integer
---@overload fun(self: any, item: Engine.UI.RaycastResult, index: integer, count: integer): integer
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:IndexOf(item) end
---@param index integer
---@param item Engine.UI.RaycastResult
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:Insert(index, item) end
---@param index integer
---@param collection System.Collections.Generic.IEnumerable(Engine.UI.RaycastResult)
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:InsertRange(index, collection) end
---@param item Engine.UI.RaycastResult
---@return integer
---@overload fun(self: any, item: Engine.UI.RaycastResult, index: integer): integer
---@overload fun(self: any, item: Engine.UI.RaycastResult, index: integer, count: integer): integer
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:LastIndexOf(item) end
---@param item Engine.UI.RaycastResult
---@return boolean
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:Remove(item) end
---@param match fun(obj: Engine.UI.RaycastResult): boolean
---@return integer
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:RemoveAll(match) end
---@param index integer
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:RemoveAt(index) end
---@param index integer
---@param count integer
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:RemoveRange(index, count) end
---@overload fun(self: any, index: integer, count: integer)
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:Reverse() end
---@param start integer
---@param length integer
---@return System.Collections.Generic.List(Engine.UI.RaycastResult)
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:Slice(start, length) end
---@overload fun(self: any, comparer: System.Collections.Generic.IComparer(Engine.UI.RaycastResult))
---@overload fun(self: any, comparison: fun(x: Engine.UI.RaycastResult, y: Engine.UI.RaycastResult): integer)
---@overload fun(self: any, index: integer, count: integer, comparer: System.Collections.Generic.IComparer(Engine.UI.RaycastResult))
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:Sort() end
---@return Engine.UI.RaycastResult[]
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:ToArray() end
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:TrimExcess() end
---@param match fun(obj: Engine.UI.RaycastResult): boolean
---@return boolean
function O_System_Collections_Generic_List_Engine_UI_RaycastResult_:TrueForAll(match) end
end

do
-- System.Collections.Generic.List<System.Collections.Generic.Dictionary<System.String, System.Object>>
---@class CLR.System.Collections.Generic.List(System.Collections.Generic.Dictionary(System.String,System.Object))
---@overload fun(): System.Collections.Generic.List(System.Collections.Generic.Dictionary(System.String,System.Object))
---@overload fun(capacity: integer): System.Collections.Generic.List(System.Collections.Generic.Dictionary(System.String,System.Object))
---@overload fun(collection: System.Collections.Generic.IEnumerable(System.Collections.Generic.Dictionary(System.String,System.Object))): System.Collections.Generic.List(System.Collections.Generic.Dictionary(System.String,System.Object))
local T_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__ = {}

---@class System.Collections.Generic.List(System.Collections.Generic.Dictionary(System.String,System.Object))
---@field Capacity integer
---@field Count integer
local O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__ = {}
---@param item System.Collections.Generic.Dictionary(System.String,System.Object)
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:Add(item) end
---@param collection System.Collections.Generic.IEnumerable(System.Collections.Generic.Dictionary(System.String,System.Object))
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:AddRange(collection) end
---@return System.Collections.ObjectModel.ReadOnlyCollection(System.Collections.Generic.Dictionary(System.String,System.Object))
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:AsReadOnly() end
---@param item System.Collections.Generic.Dictionary(System.String,System.Object)
---@return integer
---@overload fun(self: any, item: System.Collections.Generic.Dictionary(System.String,System.Object), comparer: System.Collections.Generic.IComparer(System.Collections.Generic.Dictionary(System.String,System.Object))): integer
---@overload fun(self: any, index: integer, count: integer, item: System.Collections.Generic.Dictionary(System.String,System.Object), comparer: System.Collections.Generic.IComparer(System.Collections.Generic.Dictionary(System.String,System.Object))): integer
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:BinarySearch(item) end
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:Clear() end
---@param item System.Collections.Generic.Dictionary(System.String,System.Object)
---@return boolean
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:Contains(item) end
---@param array System.Collections.Generic.Dictionary(System.String,System.Object)[]
---@overload fun(self: any, array: System.Collections.Generic.Dictionary(System.String,System.Object)[], arrayIndex: integer)
---@overload fun(self: any, index: integer, array: System.Collections.Generic.Dictionary(System.String,System.Object)[], arrayIndex: integer, count: integer)
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:CopyTo(array) end
---@param capacity integer
---@return integer
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:EnsureCapacity(capacity) end
---@param match fun(obj: System.Collections.Generic.Dictionary(System.String,System.Object)): boolean
---@return boolean
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:Exists(match) end
---@param match fun(obj: System.Collections.Generic.Dictionary(System.String,System.Object)): boolean
---@return System.Collections.Generic.Dictionary(System.String,System.Object)
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:Find(match) end
---@param match fun(obj: System.Collections.Generic.Dictionary(System.String,System.Object)): boolean
---@return System.Collections.Generic.List(System.Collections.Generic.Dictionary(System.String,System.Object))
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:FindAll(match) end
---@param match fun(obj: System.Collections.Generic.Dictionary(System.String,System.Object)): boolean
---@return integer
---@overload fun(self: any, startIndex: integer, match: fun(obj: System.Collections.Generic.Dictionary(System.String,System.Object)): boolean): integer
---@overload fun(self: any, startIndex: integer, count: integer, match: fun(obj: System.Collections.Generic.Dictionary(System.String,System.Object)): boolean): integer
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:FindIndex(match) end
---@param match fun(obj: System.Collections.Generic.Dictionary(System.String,System.Object)): boolean
---@return System.Collections.Generic.Dictionary(System.String,System.Object)
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:FindLast(match) end
---@param match fun(obj: System.Collections.Generic.Dictionary(System.String,System.Object)): boolean
---@return integer
---@overload fun(self: any, startIndex: integer, match: fun(obj: System.Collections.Generic.Dictionary(System.String,System.Object)): boolean): integer
---@overload fun(self: any, startIndex: integer, count: integer, match: fun(obj: System.Collections.Generic.Dictionary(System.String,System.Object)): boolean): integer
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:FindLastIndex(match) end
---@param action fun(obj: System.Collections.Generic.Dictionary(System.String,System.Object))
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:ForEach(action) end
---@return System.Collections.Generic.List(System.Collections.Generic.T).Enumerator(System.Collections.Generic.Dictionary(System.String,System.Object))
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:GetEnumerator() end
---@param index integer
---@param count integer
---@return System.Collections.Generic.List(System.Collections.Generic.Dictionary(System.String,System.Object))
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:GetRange(index, count) end
---@param item System.Collections.Generic.Dictionary(System.String,System.Object)
---@return integer
---@overload fun(self: any, item: System.Collections.Generic.Dictionary(System.String,System.Object), index: integer): integer
---@overload fun(self: any, item: System.Collections.Generic.Dictionary(System.String,System.Object), index: integer, count: integer): integer
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:IndexOf(item) end
---@param index integer
---@param item System.Collections.Generic.Dictionary(System.String,System.Object)
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:Insert(index, item) end
---@param index integer
---@param collection System.Collections.Generic.IEnumerable(System.Collections.Generic.Dictionary(System.String,System.Object))
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:InsertRange(index, collection) end
---@param item System.Collections.Generic.Dictionary(System.String,System.Object)
---@return integer
---@overload fun(self: any, item: System.Collections.Generic.Dictionary(System.String,System.Object), index: integer): integer
---@overload fun(self: any, item: System.Collections.Generic.Dictionary(System.String,System.Object), index: integer, count: integer): integer
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:LastIndexOf(item) end
---@param item System.Collections.Generic.Dictionary(System.String,System.Object)
---@return boolean
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:Remove(item) end
---@param match fun(obj: System.Collections.Generic.Dictionary(System.String,System.Object)): boolean
---@return integer
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:RemoveAll(match) end
---@param index integer
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:RemoveAt(index) end
---@param index integer
---@param count integer
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:RemoveRange(index, count) end
---@overload fun(self: any, index: integer, count: integer)
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:Reverse() end
---@param start integer
---@param length integer
---@return System.Collections.Generic.List(System.Collections.Generic.Dictionary(System.String,System.Object))
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:Slice(start, length) end
---@overload fun(self: any, comparer: System.Collections.Generic.IComparer(System.Collections.Generic.Dictionary(System.String,System.Object)))
---@overload fun(self: any, comparison: fun(x: System.Collections.Generic.Dictionary(System.String,System.Object), y: System.Collections.Generic.Dictionary(System.String,System.Object)): integer)
---@overload fun(self: any, index: integer, count: integer, comparer: System.Collections.Generic.IComparer(System.Collections.Generic.Dictionary(System.String,System.Object)))
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:Sort() end
---@return System.Collections.Generic.Dictionary(System.String,System.Object)[]
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:ToArray() end
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:TrimExcess() end
---@param match fun(obj: System.Collections.Generic.Dictionary(System.String,System.Object)): boolean
---@return boolean
function O_System_Collections_Generic_List_System_Collections_Generic_Dictionary_System_String_System_Object__:TrueForAll(match) end
end

do
-- System.Collections.Generic.List<System.Int32>
---@class CLR.System.Collections.Generic.List(System.Int32)
---@overload fun(): System.Collections.Generic.List(System.Int32)
---@overload fun(capacity: integer): System.Collections.Generic.List(System.Int32)
---@overload fun(collection: System.Collections.Generic.IEnumerable(System.Int32)): System.Collections.Generic.List(System.Int32)
local T_System_Collections_Generic_List_System_Int32_ = {}

---@class System.Collections.Generic.List(System.Int32)
---@field Capacity integer
---@field Count integer
local O_System_Collections_Generic_List_System_Int32_ = {}
---@param item integer
function O_System_Collections_Generic_List_System_Int32_:Add(item) end
---@param collection System.Collections.Generic.IEnumerable(System.Int32)
function O_System_Collections_Generic_List_System_Int32_:AddRange(collection) end
---@return System.Collections.ObjectModel.ReadOnlyCollection(System.Int32)
function O_System_Collections_Generic_List_System_Int32_:AsReadOnly() end
---@param item integer
---@return integer
---@overload fun(self: any, item: integer, comparer: System.Collections.Generic.IComparer(System.Int32)): integer
---@overload fun(self: any, index: integer, count: integer, item: integer, comparer: System.Collections.Generic.IComparer(System.Int32)): integer
function O_System_Collections_Generic_List_System_Int32_:BinarySearch(item) end
function O_System_Collections_Generic_List_System_Int32_:Clear() end
---@param item integer
---@return boolean
function O_System_Collections_Generic_List_System_Int32_:Contains(item) end
---@param array integer[]
---@overload fun(self: any, array: integer[], arrayIndex: integer)
---@overload fun(self: any, index: integer, array: integer[], arrayIndex: integer, count: integer)
function O_System_Collections_Generic_List_System_Int32_:CopyTo(array) end
---@param capacity integer
---@return integer
function O_System_Collections_Generic_List_System_Int32_:EnsureCapacity(capacity) end
---@param match fun(obj: integer): boolean
---@return boolean
function O_System_Collections_Generic_List_System_Int32_:Exists(match) end
---@param match fun(obj: integer): boolean
---@return integer
function O_System_Collections_Generic_List_System_Int32_:Find(match) end
---@param match fun(obj: integer): boolean
---@return System.Collections.Generic.List(System.Int32)
function O_System_Collections_Generic_List_System_Int32_:FindAll(match) end
---@param match fun(obj: integer): boolean
---@return integer
---@overload fun(self: any, startIndex: integer, match: fun(obj: integer): boolean): integer
---@overload fun(self: any, startIndex: integer, count: integer, match: fun(obj: integer): boolean): integer
function O_System_Collections_Generic_List_System_Int32_:FindIndex(match) end
---@param match fun(obj: integer): boolean
---@return integer
function O_System_Collections_Generic_List_System_Int32_:FindLast(match) end
---@param match fun(obj: integer): boolean
---@return integer
---@overload fun(self: any, startIndex: integer, match: fun(obj: integer): boolean): integer
---@overload fun(self: any, startIndex: integer, count: integer, match: fun(obj: integer): boolean): integer
function O_System_Collections_Generic_List_System_Int32_:FindLastIndex(match) end
---@param action fun(obj: integer)
function O_System_Collections_Generic_List_System_Int32_:ForEach(action) end
---@return System.Collections.Generic.List(System.Collections.Generic.T).Enumerator(System.Int32)
function O_System_Collections_Generic_List_System_Int32_:GetEnumerator() end
---@param index integer
---@param count integer
---@return System.Collections.Generic.List(System.Int32)
function O_System_Collections_Generic_List_System_Int32_:GetRange(index, count) end
---@param item integer
---@return integer
---@overload fun(self: any, item: integer, index: integer): integer
---@overload fun(self: any, item: integer, index: integer, count: integer): integer
function O_System_Collections_Generic_List_System_Int32_:IndexOf(item) end
---@param index integer
---@param item integer
function O_System_Collections_Generic_List_System_Int32_:Insert(index, item) end
---@param index integer
---@param collection System.Collections.Generic.IEnumerable(System.Int32)
function O_System_Collections_Generic_List_System_Int32_:InsertRange(index, collection) end
---@param item integer
---@return integer
---@overload fun(self: any, item: integer, index: integer): integer
---@overload fun(self: any, item: integer, index: integer, count: integer): integer
function O_System_Collections_Generic_List_System_Int32_:LastIndexOf(item) end
---@param item integer
---@return boolean
function O_System_Collections_Generic_List_System_Int32_:Remove(item) end
---@param match fun(obj: integer): boolean
---@return integer
function O_System_Collections_Generic_List_System_Int32_:RemoveAll(match) end
---@param index integer
function O_System_Collections_Generic_List_System_Int32_:RemoveAt(index) end
---@param index integer
---@param count integer
function O_System_Collections_Generic_List_System_Int32_:RemoveRange(index, count) end
---@overload fun(self: any, index: integer, count: integer)
function O_System_Collections_Generic_List_System_Int32_:Reverse() end
---@param start integer
---@param length integer
---@return System.Collections.Generic.List(System.Int32)
function O_System_Collections_Generic_List_System_Int32_:Slice(start, length) end
---@overload fun(self: any, comparer: System.Collections.Generic.IComparer(System.Int32))
---@overload fun(self: any, comparison: fun(x: integer, y: integer): integer)
---@overload fun(self: any, index: integer, count: integer, comparer: System.Collections.Generic.IComparer(System.Int32))
function O_System_Collections_Generic_List_System_Int32_:Sort() end
---@return integer[]
function O_System_Collections_Generic_List_System_Int32_:ToArray() end
function O_System_Collections_Generic_List_System_Int32_:TrimExcess() end
---@param match fun(obj: integer): boolean
---@return boolean
function O_System_Collections_Generic_List_System_Int32_:TrueForAll(match) end
end

do
-- System.Collections.Generic.List<System.String>
---@class CLR.System.Collections.Generic.List(System.String)
---@overload fun(): System.Collections.Generic.List(System.String)
---@overload fun(capacity: integer): System.Collections.Generic.List(System.String)
---@overload fun(collection: System.Collections.Generic.IEnumerable(System.String)): System.Collections.Generic.List(System.String)
local T_System_Collections_Generic_List_System_String_ = {}

---@class System.Collections.Generic.List(System.String)
---@field Capacity integer
---@field Count integer
local O_System_Collections_Generic_List_System_String_ = {}
---@param item string
function O_System_Collections_Generic_List_System_String_:Add(item) end
---@param collection System.Collections.Generic.IEnumerable(System.String)
function O_System_Collections_Generic_List_System_String_:AddRange(collection) end
---@return System.Collections.ObjectModel.ReadOnlyCollection(System.String)
function O_System_Collections_Generic_List_System_String_:AsReadOnly() end
---@param item string
---@return integer
---@overload fun(self: any, item: string, comparer: System.Collections.Generic.IComparer(System.String)): integer
---@overload fun(self: any, index: integer, count: integer, item: string, comparer: System.Collections.Generic.IComparer(System.String)): integer
function O_System_Collections_Generic_List_System_String_:BinarySearch(item) end
function O_System_Collections_Generic_List_System_String_:Clear() end
---@param item string
---@return boolean
function O_System_Collections_Generic_List_System_String_:Contains(item) end
---@param array string[]
---@overload fun(self: any, array: string[], arrayIndex: integer)
---@overload fun(self: any, index: integer, array: string[], arrayIndex: integer, count: integer)
function O_System_Collections_Generic_List_System_String_:CopyTo(array) end
---@param capacity integer
---@return integer
function O_System_Collections_Generic_List_System_String_:EnsureCapacity(capacity) end
---@param match fun(obj: string): boolean
---@return boolean
function O_System_Collections_Generic_List_System_String_:Exists(match) end
---@param match fun(obj: string): boolean
---@return string
function O_System_Collections_Generic_List_System_String_:Find(match) end
---@param match fun(obj: string): boolean
---@return System.Collections.Generic.List(System.String)
function O_System_Collections_Generic_List_System_String_:FindAll(match) end
---@param match fun(obj: string): boolean
---@return integer
---@overload fun(self: any, startIndex: integer, match: fun(obj: string): boolean): integer
---@overload fun(self: any, startIndex: integer, count: integer, match: fun(obj: string): boolean): integer
function O_System_Collections_Generic_List_System_String_:FindIndex(match) end
---@param match fun(obj: string): boolean
---@return string
function O_System_Collections_Generic_List_System_String_:FindLast(match) end
---@param match fun(obj: string): boolean
---@return integer
---@overload fun(self: any, startIndex: integer, match: fun(obj: string): boolean): integer
---@overload fun(self: any, startIndex: integer, count: integer, match: fun(obj: string): boolean): integer
function O_System_Collections_Generic_List_System_String_:FindLastIndex(match) end
---@param action fun(obj: string)
function O_System_Collections_Generic_List_System_String_:ForEach(action) end
---@return System.Collections.Generic.List(System.Collections.Generic.T).Enumerator(System.String)
function O_System_Collections_Generic_List_System_String_:GetEnumerator() end
---@param index integer
---@param count integer
---@return System.Collections.Generic.List(System.String)
function O_System_Collections_Generic_List_System_String_:GetRange(index, count) end
---@param item string
---@return integer
---@overload fun(self: any, item: string, index: integer): integer
---@overload fun(self: any, item: string, index: integer, count: integer): integer
function O_System_Collections_Generic_List_System_String_:IndexOf(item) end
---@param index integer
---@param item string
function O_System_Collections_Generic_List_System_String_:Insert(index, item) end
---@param index integer
---@param collection System.Collections.Generic.IEnumerable(System.String)
function O_System_Collections_Generic_List_System_String_:InsertRange(index, collection) end
---@param item string
---@return integer
---@overload fun(self: any, item: string, index: integer): integer
---@overload fun(self: any, item: string, index: integer, count: integer): integer
function O_System_Collections_Generic_List_System_String_:LastIndexOf(item) end
---@param item string
---@return boolean
function O_System_Collections_Generic_List_System_String_:Remove(item) end
---@param match fun(obj: string): boolean
---@return integer
function O_System_Collections_Generic_List_System_String_:RemoveAll(match) end
---@param index integer
function O_System_Collections_Generic_List_System_String_:RemoveAt(index) end
---@param index integer
---@param count integer
function O_System_Collections_Generic_List_System_String_:RemoveRange(index, count) end
---@overload fun(self: any, index: integer, count: integer)
function O_System_Collections_Generic_List_System_String_:Reverse() end
---@param start integer
---@param length integer
---@return System.Collections.Generic.List(System.String)
function O_System_Collections_Generic_List_System_String_:Slice(start, length) end
---@overload fun(self: any, comparer: System.Collections.Generic.IComparer(System.String))
---@overload fun(self: any, comparison: fun(x: string, y: string): integer)
---@overload fun(self: any, index: integer, count: integer, comparer: System.Collections.Generic.IComparer(System.String))
function O_System_Collections_Generic_List_System_String_:Sort() end
---@return string[]
function O_System_Collections_Generic_List_System_String_:ToArray() end
function O_System_Collections_Generic_List_System_String_:TrimExcess() end
---@param match fun(obj: string): boolean
---@return boolean
function O_System_Collections_Generic_List_System_String_:TrueForAll(match) end
end

do
-- System.Collections.Specialized.NameValueCollection
---@class CLR.System.Collections.Specialized.NameValueCollection
---@overload fun(): System.Collections.Specialized.NameValueCollection
---@overload fun(col: System.Collections.Specialized.NameValueCollection): System.Collections.Specialized.NameValueCollection
---@overload fun(capacity: integer): System.Collections.Specialized.NameValueCollection
---@overload fun(equalityComparer: System.Collections.IEqualityComparer): System.Collections.Specialized.NameValueCollection
---@overload fun(capacity: integer, equalityComparer: System.Collections.IEqualityComparer): System.Collections.Specialized.NameValueCollection
---@overload fun(capacity: integer, col: System.Collections.Specialized.NameValueCollection): System.Collections.Specialized.NameValueCollection
local T_System_Collections_Specialized_NameValueCollection = {}

---@class System.Collections.Specialized.NameValueCollection
---@field AllKeys string[]
---@field Count integer
---@field Keys System.Collections.Specialized.NameObjectCollectionBase.KeysCollection
local O_System_Collections_Specialized_NameValueCollection = {}
---@param c System.Collections.Specialized.NameValueCollection
---@overload fun(self: any, name: string, value: string)
function O_System_Collections_Specialized_NameValueCollection:Add(c) end
function O_System_Collections_Specialized_NameValueCollection:Clear() end
---@param dest System.Array
---@param index integer
function O_System_Collections_Specialized_NameValueCollection:CopyTo(dest, index) end
---@param index integer
---@return string
---@overload fun(self: any, name: string): string
function O_System_Collections_Specialized_NameValueCollection:Get(index) end
---@return System.Collections.IEnumerator
function O_System_Collections_Specialized_NameValueCollection:GetEnumerator() end
---@param index integer
---@return string
function O_System_Collections_Specialized_NameValueCollection:GetKey(index) end
---@param index integer
---@return string[]
---@overload fun(self: any, name: string): string[]
function O_System_Collections_Specialized_NameValueCollection:GetValues(index) end
---@return boolean
function O_System_Collections_Specialized_NameValueCollection:HasKeys() end
---@param sender any
function O_System_Collections_Specialized_NameValueCollection:OnDeserialization(sender) end
---@param name string
function O_System_Collections_Specialized_NameValueCollection:Remove(name) end
---@param name string
---@param value string
function O_System_Collections_Specialized_NameValueCollection:Set(name, value) end
end

do
-- System.DateTime
---@class CLR.System.DateTime
---@overload fun(ticks: integer): System.DateTime
---@overload fun(ticks: integer, kind: integer): System.DateTime
---@overload fun(date: System.DateOnly, time: System.TimeOnly): System.DateTime
---@overload fun(date: System.DateOnly, time: System.TimeOnly, kind: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, calendar: System.Globalization.Calendar): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, kind: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, calendar: System.Globalization.Calendar): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, kind: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, calendar: System.Globalization.Calendar): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, microsecond: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, calendar: System.Globalization.Calendar, kind: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, microsecond: integer, kind: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, microsecond: integer, calendar: System.Globalization.Calendar): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, microsecond: integer, calendar: System.Globalization.Calendar, kind: integer): System.DateTime
---@field MaxValue System.DateTime
---@field MinValue System.DateTime
---@field Now System.DateTime
---@field Today System.DateTime
---@field UnixEpoch System.DateTime
---@field UtcNow System.DateTime
local T_System_DateTime = {}
---@param t1 System.DateTime
---@param t2 System.DateTime
---@return integer
function T_System_DateTime.Compare(t1, t2) end
---@param year integer
---@param month integer
---@return integer
function T_System_DateTime.DaysInMonth(year, month) end
---@param t1 System.DateTime
---@param t2 System.DateTime
---@return boolean
function T_System_DateTime.Equals(t1, t2) end
---@param dateData integer
---@return System.DateTime
function T_System_DateTime.FromBinary(dateData) end
---@param fileTime integer
---@return System.DateTime
function T_System_DateTime.FromFileTime(fileTime) end
---@param fileTime integer
---@return System.DateTime
function T_System_DateTime.FromFileTimeUtc(fileTime) end
---@param d number
---@return System.DateTime
function T_System_DateTime.FromOADate(d) end
---@param year integer
---@return boolean
function T_System_DateTime.IsLeapYear(year) end
---@param s string
---@return System.DateTime
---@overload fun(s: string, provider: System.IFormatProvider): System.DateTime
---@overload fun(s: string, provider: System.IFormatProvider, styles: integer): System.DateTime
function T_System_DateTime.Parse(s) end
---@param s string
---@param format string
---@param provider System.IFormatProvider
---@return System.DateTime
---@overload fun(s: string, format: string, provider: System.IFormatProvider, style: integer): System.DateTime
---@overload fun(s: string, formats: string[], provider: System.IFormatProvider, style: integer): System.DateTime
function T_System_DateTime.ParseExact(s, format, provider) end
---@param value System.DateTime
---@param kind integer
---@return System.DateTime
function T_System_DateTime.SpecifyKind(value, kind) end

---@class System.DateTime
---@field Date System.DateTime
---@field Day integer
---@field DayOfWeek integer
---@field DayOfYear integer
---@field Hour integer
---@field Kind integer
---@field Microsecond integer
---@field Millisecond integer
---@field Minute integer
---@field Month integer
---@field Nanosecond integer
---@field Second integer
---@field Ticks integer
---@field TimeOfDay System.TimeSpan
---@field Year integer
local O_System_DateTime = {}
---@param value System.TimeSpan
---@return System.DateTime
function O_System_DateTime:Add(value) end
---@param value number
---@return System.DateTime
function O_System_DateTime:AddDays(value) end
---@param value number
---@return System.DateTime
function O_System_DateTime:AddHours(value) end
---@param value number
---@return System.DateTime
function O_System_DateTime:AddMicroseconds(value) end
---@param value number
---@return System.DateTime
function O_System_DateTime:AddMilliseconds(value) end
---@param value number
---@return System.DateTime
function O_System_DateTime:AddMinutes(value) end
---@param months integer
---@return System.DateTime
function O_System_DateTime:AddMonths(months) end
---@param value number
---@return System.DateTime
function O_System_DateTime:AddSeconds(value) end
---@param value integer
---@return System.DateTime
function O_System_DateTime:AddTicks(value) end
---@param value integer
---@return System.DateTime
function O_System_DateTime:AddYears(value) end
---@param value System.DateTime
---@return integer
---@overload fun(self: any, value: any): integer
function O_System_DateTime:CompareTo(value) end
---@param value System.DateTime
---@return boolean
---@overload fun(self: any, value: any): boolean
function O_System_DateTime:Equals(value) end
---@return string[]
---@overload fun(self: any, format: string): string[]
---@overload fun(self: any, provider: System.IFormatProvider): string[]
---@overload fun(self: any, format: string, provider: System.IFormatProvider): string[]
function O_System_DateTime:GetDateTimeFormats() end
---@return integer
function O_System_DateTime:GetHashCode() end
---@return integer
function O_System_DateTime:GetTypeCode() end
---@return boolean
function O_System_DateTime:IsDaylightSavingTime() end
---@param value System.DateTime
---@return System.TimeSpan
---@overload fun(self: any, value: System.TimeSpan): System.DateTime
function O_System_DateTime:Subtract(value) end
---@return integer
function O_System_DateTime:ToBinary() end
---@return integer
function O_System_DateTime:ToFileTime() end
---@return integer
function O_System_DateTime:ToFileTimeUtc() end
---@return System.DateTime
function O_System_DateTime:ToLocalTime() end
---@return string
function O_System_DateTime:ToLongDateString() end
---@return string
function O_System_DateTime:ToLongTimeString() end
---@return number
function O_System_DateTime:ToOADate() end
---@return string
function O_System_DateTime:ToShortDateString() end
---@return string
function O_System_DateTime:ToShortTimeString() end
---@return string
---@overload fun(self: any, format: string): string
---@overload fun(self: any, provider: System.IFormatProvider): string
---@overload fun(self: any, format: string, provider: System.IFormatProvider): string
function O_System_DateTime:ToString() end
---@return System.DateTime
function O_System_DateTime:ToUniversalTime() end
end

do
-- System.Diagnostics.Stopwatch
---@class CLR.System.Diagnostics.Stopwatch
---@overload fun(): System.Diagnostics.Stopwatch
---@field Frequency integer
---@field IsHighResolution boolean
local T_System_Diagnostics_Stopwatch = {}
---@param startingTimestamp integer
---@return System.TimeSpan
---@overload fun(startingTimestamp: integer, endingTimestamp: integer): System.TimeSpan
function T_System_Diagnostics_Stopwatch.GetElapsedTime(startingTimestamp) end
---@return integer
function T_System_Diagnostics_Stopwatch.GetTimestamp() end
---@return System.Diagnostics.Stopwatch
function T_System_Diagnostics_Stopwatch.StartNew() end

---@class System.Diagnostics.Stopwatch
---@field Elapsed System.TimeSpan
---@field ElapsedMilliseconds integer
---@field ElapsedTicks integer
---@field IsRunning boolean
local O_System_Diagnostics_Stopwatch = {}
function O_System_Diagnostics_Stopwatch:Reset() end
function O_System_Diagnostics_Stopwatch:Restart() end
function O_System_Diagnostics_Stopwatch:Start() end
function O_System_Diagnostics_Stopwatch:Stop() end
---@return string
function O_System_Diagnostics_Stopwatch:ToString() end
end

do
-- System.IO.Compression.ZipArchive
---@class CLR.System.IO.Compression.ZipArchive
---@overload fun(stream: System.IO.Stream): System.IO.Compression.ZipArchive
---@overload fun(stream: System.IO.Stream, mode: integer): System.IO.Compression.ZipArchive
---@overload fun(stream: System.IO.Stream, mode: integer, leaveOpen: boolean): System.IO.Compression.ZipArchive
---@overload fun(stream: System.IO.Stream, mode: integer, leaveOpen: boolean, entryNameEncoding: System.Text.Encoding): System.IO.Compression.ZipArchive
local T_System_IO_Compression_ZipArchive = {}
---@param stream System.IO.Stream
---@param mode integer
---@param leaveOpen boolean
---@param entryNameEncoding System.Text.Encoding
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.Task(System.IO.Compression.ZipArchive)
function T_System_IO_Compression_ZipArchive.CreateAsync(stream, mode, leaveOpen, entryNameEncoding, cancellationToken) end

---@class System.IO.Compression.ZipArchive
---@field Comment string
---@field Entries System.Collections.ObjectModel.ReadOnlyCollection(System.IO.Compression.ZipArchiveEntry)
---@field Mode integer
local O_System_IO_Compression_ZipArchive = {}
---@param entryName string
---@return System.IO.Compression.ZipArchiveEntry
---@overload fun(self: any, entryName: string, compressionLevel: integer): System.IO.Compression.ZipArchiveEntry
function O_System_IO_Compression_ZipArchive:CreateEntry(entryName) end
function O_System_IO_Compression_ZipArchive:Dispose() end
---@return System.Threading.Tasks.ValueTask
function O_System_IO_Compression_ZipArchive:DisposeAsync() end
---@param entryName string
---@return System.IO.Compression.ZipArchiveEntry
function O_System_IO_Compression_ZipArchive:GetEntry(entryName) end
end

do
-- System.IO.Compression.ZipArchiveEntry
---@class CLR.System.IO.Compression.ZipArchiveEntry
local T_System_IO_Compression_ZipArchiveEntry = {}

---@class System.IO.Compression.ZipArchiveEntry
---@field Archive System.IO.Compression.ZipArchive
---@field Comment string
---@field CompressedLength integer
---@field Crc32 integer
---@field ExternalAttributes integer
---@field FullName string
---@field IsEncrypted boolean
---@field LastWriteTime System.DateTimeOffset
---@field Length integer
---@field Name string
local O_System_IO_Compression_ZipArchiveEntry = {}
function O_System_IO_Compression_ZipArchiveEntry:Delete() end
---@return System.IO.Stream
function O_System_IO_Compression_ZipArchiveEntry:Open() end
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.Task(System.IO.Stream)
function O_System_IO_Compression_ZipArchiveEntry:OpenAsync(cancellationToken) end
---@return string
function O_System_IO_Compression_ZipArchiveEntry:ToString() end
end

do
-- System.IO.Compression.ZipArchiveMode
---@class CLR.System.IO.Compression.ZipArchiveMode
---@field Read integer
---@field Create integer
---@field Update integer
end

do
-- System.IO.Directory
---@class CLR.System.IO.Directory
local T_System_IO_Directory = {}
---@param path string
---@return System.IO.DirectoryInfo
---@overload fun(path: string, unixCreateMode: integer): System.IO.DirectoryInfo
function T_System_IO_Directory.CreateDirectory(path) end
---@param path string
---@param pathToTarget string
---@return System.IO.FileSystemInfo
function T_System_IO_Directory.CreateSymbolicLink(path, pathToTarget) end
---@param prefix? string
---@return System.IO.DirectoryInfo
function T_System_IO_Directory.CreateTempSubdirectory(prefix) end
---@param path string
---@overload fun(path: string, recursive: boolean)
function T_System_IO_Directory.Delete(path) end
---@param path string
---@return System.Collections.Generic.IEnumerable(System.String)
---@overload fun(path: string, searchPattern: string): System.Collections.Generic.IEnumerable(System.String)
---@overload fun(path: string, searchPattern: string, enumerationOptions: System.IO.EnumerationOptions): System.Collections.Generic.IEnumerable(System.String)
---@overload fun(path: string, searchPattern: string, searchOption: integer): System.Collections.Generic.IEnumerable(System.String)
function T_System_IO_Directory.EnumerateDirectories(path) end
---@param path string
---@return System.Collections.Generic.IEnumerable(System.String)
---@overload fun(path: string, searchPattern: string): System.Collections.Generic.IEnumerable(System.String)
---@overload fun(path: string, searchPattern: string, enumerationOptions: System.IO.EnumerationOptions): System.Collections.Generic.IEnumerable(System.String)
---@overload fun(path: string, searchPattern: string, searchOption: integer): System.Collections.Generic.IEnumerable(System.String)
function T_System_IO_Directory.EnumerateFileSystemEntries(path) end
---@param path string
---@return System.Collections.Generic.IEnumerable(System.String)
---@overload fun(path: string, searchPattern: string): System.Collections.Generic.IEnumerable(System.String)
---@overload fun(path: string, searchPattern: string, enumerationOptions: System.IO.EnumerationOptions): System.Collections.Generic.IEnumerable(System.String)
---@overload fun(path: string, searchPattern: string, searchOption: integer): System.Collections.Generic.IEnumerable(System.String)
function T_System_IO_Directory.EnumerateFiles(path) end
---@param path string
---@return boolean
function T_System_IO_Directory.Exists(path) end
---@param path string
---@return System.DateTime
function T_System_IO_Directory.GetCreationTime(path) end
---@param path string
---@return System.DateTime
function T_System_IO_Directory.GetCreationTimeUtc(path) end
---@return string
function T_System_IO_Directory.GetCurrentDirectory() end
---@param path string
---@return string[]
---@overload fun(path: string, searchPattern: string): string[]
---@overload fun(path: string, searchPattern: string, enumerationOptions: System.IO.EnumerationOptions): string[]
---@overload fun(path: string, searchPattern: string, searchOption: integer): string[]
function T_System_IO_Directory.GetDirectories(path) end
---@param path string
---@return string
function T_System_IO_Directory.GetDirectoryRoot(path) end
---@param path string
---@return string[]
---@overload fun(path: string, searchPattern: string): string[]
---@overload fun(path: string, searchPattern: string, enumerationOptions: System.IO.EnumerationOptions): string[]
---@overload fun(path: string, searchPattern: string, searchOption: integer): string[]
function T_System_IO_Directory.GetFileSystemEntries(path) end
---@param path string
---@return string[]
---@overload fun(path: string, searchPattern: string): string[]
---@overload fun(path: string, searchPattern: string, enumerationOptions: System.IO.EnumerationOptions): string[]
---@overload fun(path: string, searchPattern: string, searchOption: integer): string[]
function T_System_IO_Directory.GetFiles(path) end
---@param path string
---@return System.DateTime
function T_System_IO_Directory.GetLastAccessTime(path) end
---@param path string
---@return System.DateTime
function T_System_IO_Directory.GetLastAccessTimeUtc(path) end
---@param path string
---@return System.DateTime
function T_System_IO_Directory.GetLastWriteTime(path) end
---@param path string
---@return System.DateTime
function T_System_IO_Directory.GetLastWriteTimeUtc(path) end
---@return string[]
function T_System_IO_Directory.GetLogicalDrives() end
---@param path string
---@return System.IO.DirectoryInfo
function T_System_IO_Directory.GetParent(path) end
---@param sourceDirName string
---@param destDirName string
function T_System_IO_Directory.Move(sourceDirName, destDirName) end
---@param linkPath string
---@param returnFinalTarget boolean
---@return System.IO.FileSystemInfo
function T_System_IO_Directory.ResolveLinkTarget(linkPath, returnFinalTarget) end
---@param path string
---@param creationTime System.DateTime
function T_System_IO_Directory.SetCreationTime(path, creationTime) end
---@param path string
---@param creationTimeUtc System.DateTime
function T_System_IO_Directory.SetCreationTimeUtc(path, creationTimeUtc) end
---@param path string
function T_System_IO_Directory.SetCurrentDirectory(path) end
---@param path string
---@param lastAccessTime System.DateTime
function T_System_IO_Directory.SetLastAccessTime(path, lastAccessTime) end
---@param path string
---@param lastAccessTimeUtc System.DateTime
function T_System_IO_Directory.SetLastAccessTimeUtc(path, lastAccessTimeUtc) end
---@param path string
---@param lastWriteTime System.DateTime
function T_System_IO_Directory.SetLastWriteTime(path, lastWriteTime) end
---@param path string
---@param lastWriteTimeUtc System.DateTime
function T_System_IO_Directory.SetLastWriteTimeUtc(path, lastWriteTimeUtc) end
end

do
-- System.IO.File
---@class CLR.System.IO.File
local T_System_IO_File = {}
---@param path string
---@param bytes string
function T_System_IO_File.AppendAllBytes(path, bytes) end
---@param path string
---@param bytes System.ReadOnlyMemory(System.Byte)
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.Task
---@overload fun(path: string, bytes: string, cancellationToken?: System.Threading.CancellationToken): System.Threading.Tasks.Task
function T_System_IO_File.AppendAllBytesAsync(path, bytes, cancellationToken) end
---@param path string
---@param contents System.Collections.Generic.IEnumerable(System.String)
---@overload fun(path: string, contents: System.Collections.Generic.IEnumerable(System.String), encoding: System.Text.Encoding)
function T_System_IO_File.AppendAllLines(path, contents) end
---@param path string
---@param contents System.Collections.Generic.IEnumerable(System.String)
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.Task
---@overload fun(path: string, contents: System.Collections.Generic.IEnumerable(System.String), encoding: System.Text.Encoding, cancellationToken?: System.Threading.CancellationToken): System.Threading.Tasks.Task
function T_System_IO_File.AppendAllLinesAsync(path, contents, cancellationToken) end
---@param path string
---@param contents string
---@overload fun(path: string, contents: string, encoding: System.Text.Encoding)
function T_System_IO_File.AppendAllText(path, contents) end
---@param path string
---@param contents System.ReadOnlyMemory(System.Char)
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.Task
---@overload fun(path: string, contents: string, cancellationToken?: System.Threading.CancellationToken): System.Threading.Tasks.Task
---@overload fun(path: string, contents: System.ReadOnlyMemory(System.Char), encoding: System.Text.Encoding, cancellationToken?: System.Threading.CancellationToken): System.Threading.Tasks.Task
---@overload fun(path: string, contents: string, encoding: System.Text.Encoding, cancellationToken?: System.Threading.CancellationToken): System.Threading.Tasks.Task
function T_System_IO_File.AppendAllTextAsync(path, contents, cancellationToken) end
---@param path string
---@return System.IO.StreamWriter
function T_System_IO_File.AppendText(path) end
---@param sourceFileName string
---@param destFileName string
---@overload fun(sourceFileName: string, destFileName: string, overwrite: boolean)
function T_System_IO_File.Copy(sourceFileName, destFileName) end
---@param path string
---@return System.IO.FileStream
---@overload fun(path: string, bufferSize: integer): System.IO.FileStream
---@overload fun(path: string, bufferSize: integer, options: integer): System.IO.FileStream
function T_System_IO_File.Create(path) end
---@param path string
---@param pathToTarget string
---@return System.IO.FileSystemInfo
function T_System_IO_File.CreateSymbolicLink(path, pathToTarget) end
---@param path string
---@return System.IO.StreamWriter
function T_System_IO_File.CreateText(path) end
---@param path string
function T_System_IO_File.Decrypt(path) end
---@param path string
function T_System_IO_File.Delete(path) end
---@param path string
function T_System_IO_File.Encrypt(path) end
---@param path string
---@return boolean
function T_System_IO_File.Exists(path) end
---@param fileHandle Microsoft.Win32.SafeHandles.SafeFileHandle
---@return integer
---@overload fun(path: string): integer
function T_System_IO_File.GetAttributes(fileHandle) end
---@param fileHandle Microsoft.Win32.SafeHandles.SafeFileHandle
---@return System.DateTime
---@overload fun(path: string): System.DateTime
function T_System_IO_File.GetCreationTime(fileHandle) end
---@param fileHandle Microsoft.Win32.SafeHandles.SafeFileHandle
---@return System.DateTime
---@overload fun(path: string): System.DateTime
function T_System_IO_File.GetCreationTimeUtc(fileHandle) end
---@param fileHandle Microsoft.Win32.SafeHandles.SafeFileHandle
---@return System.DateTime
---@overload fun(path: string): System.DateTime
function T_System_IO_File.GetLastAccessTime(fileHandle) end
---@param fileHandle Microsoft.Win32.SafeHandles.SafeFileHandle
---@return System.DateTime
---@overload fun(path: string): System.DateTime
function T_System_IO_File.GetLastAccessTimeUtc(fileHandle) end
---@param fileHandle Microsoft.Win32.SafeHandles.SafeFileHandle
---@return System.DateTime
---@overload fun(path: string): System.DateTime
function T_System_IO_File.GetLastWriteTime(fileHandle) end
---@param fileHandle Microsoft.Win32.SafeHandles.SafeFileHandle
---@return System.DateTime
---@overload fun(path: string): System.DateTime
function T_System_IO_File.GetLastWriteTimeUtc(fileHandle) end
---@param fileHandle Microsoft.Win32.SafeHandles.SafeFileHandle
---@return integer
---@overload fun(path: string): integer
function T_System_IO_File.GetUnixFileMode(fileHandle) end
---@param sourceFileName string
---@param destFileName string
---@overload fun(sourceFileName: string, destFileName: string, overwrite: boolean)
function T_System_IO_File.Move(sourceFileName, destFileName) end
---@param path string
---@param mode integer
---@return System.IO.FileStream
---@overload fun(path: string, options: System.IO.FileStreamOptions): System.IO.FileStream
---@overload fun(path: string, mode: integer, access: integer): System.IO.FileStream
---@overload fun(path: string, mode: integer, access: integer, share: integer): System.IO.FileStream
function T_System_IO_File.Open(path, mode) end
---@param path string
---@param mode? integer
---@param access? integer
---@param share? integer
---@param options? integer
---@param preallocationSize? integer
---@return Microsoft.Win32.SafeHandles.SafeFileHandle
function T_System_IO_File.OpenHandle(path, mode, access, share, options, preallocationSize) end
---@param path string
---@return System.IO.FileStream
function T_System_IO_File.OpenRead(path) end
---@param path string
---@return System.IO.StreamReader
function T_System_IO_File.OpenText(path) end
---@param path string
---@return System.IO.FileStream
function T_System_IO_File.OpenWrite(path) end
---@param path string
---@return string
function T_System_IO_File.ReadAllBytes(path) end
---@param path string
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.Task(System.Byte_array)
function T_System_IO_File.ReadAllBytesAsync(path, cancellationToken) end
---@param path string
---@return string[]
---@overload fun(path: string, encoding: System.Text.Encoding): string[]
function T_System_IO_File.ReadAllLines(path) end
---@param path string
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.Task(System.String_array)
---@overload fun(path: string, encoding: System.Text.Encoding, cancellationToken?: System.Threading.CancellationToken): System.Threading.Tasks.Task(System.String_array)
function T_System_IO_File.ReadAllLinesAsync(path, cancellationToken) end
---@param path string
---@return string
---@overload fun(path: string, encoding: System.Text.Encoding): string
function T_System_IO_File.ReadAllText(path) end
---@param path string
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.Task(System.String)
---@overload fun(path: string, encoding: System.Text.Encoding, cancellationToken?: System.Threading.CancellationToken): System.Threading.Tasks.Task(System.String)
function T_System_IO_File.ReadAllTextAsync(path, cancellationToken) end
---@param path string
---@return System.Collections.Generic.IEnumerable(System.String)
---@overload fun(path: string, encoding: System.Text.Encoding): System.Collections.Generic.IEnumerable(System.String)
function T_System_IO_File.ReadLines(path) end
---@param path string
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Collections.Generic.IAsyncEnumerable(System.String)
---@overload fun(path: string, encoding: System.Text.Encoding, cancellationToken?: System.Threading.CancellationToken): System.Collections.Generic.IAsyncEnumerable(System.String)
function T_System_IO_File.ReadLinesAsync(path, cancellationToken) end
---@param sourceFileName string
---@param destinationFileName string
---@param destinationBackupFileName string
---@overload fun(sourceFileName: string, destinationFileName: string, destinationBackupFileName: string, ignoreMetadataErrors: boolean)
function T_System_IO_File.Replace(sourceFileName, destinationFileName, destinationBackupFileName) end
---@param linkPath string
---@param returnFinalTarget boolean
---@return System.IO.FileSystemInfo
function T_System_IO_File.ResolveLinkTarget(linkPath, returnFinalTarget) end
---@param fileHandle Microsoft.Win32.SafeHandles.SafeFileHandle
---@param fileAttributes integer
---@overload fun(path: string, fileAttributes: integer)
function T_System_IO_File.SetAttributes(fileHandle, fileAttributes) end
---@param fileHandle Microsoft.Win32.SafeHandles.SafeFileHandle
---@param creationTime System.DateTime
---@overload fun(path: string, creationTime: System.DateTime)
function T_System_IO_File.SetCreationTime(fileHandle, creationTime) end
---@param fileHandle Microsoft.Win32.SafeHandles.SafeFileHandle
---@param creationTimeUtc System.DateTime
---@overload fun(path: string, creationTimeUtc: System.DateTime)
function T_System_IO_File.SetCreationTimeUtc(fileHandle, creationTimeUtc) end
---@param fileHandle Microsoft.Win32.SafeHandles.SafeFileHandle
---@param lastAccessTime System.DateTime
---@overload fun(path: string, lastAccessTime: System.DateTime)
function T_System_IO_File.SetLastAccessTime(fileHandle, lastAccessTime) end
---@param fileHandle Microsoft.Win32.SafeHandles.SafeFileHandle
---@param lastAccessTimeUtc System.DateTime
---@overload fun(path: string, lastAccessTimeUtc: System.DateTime)
function T_System_IO_File.SetLastAccessTimeUtc(fileHandle, lastAccessTimeUtc) end
---@param fileHandle Microsoft.Win32.SafeHandles.SafeFileHandle
---@param lastWriteTime System.DateTime
---@overload fun(path: string, lastWriteTime: System.DateTime)
function T_System_IO_File.SetLastWriteTime(fileHandle, lastWriteTime) end
---@param fileHandle Microsoft.Win32.SafeHandles.SafeFileHandle
---@param lastWriteTimeUtc System.DateTime
---@overload fun(path: string, lastWriteTimeUtc: System.DateTime)
function T_System_IO_File.SetLastWriteTimeUtc(fileHandle, lastWriteTimeUtc) end
---@param fileHandle Microsoft.Win32.SafeHandles.SafeFileHandle
---@param mode integer
---@overload fun(path: string, mode: integer)
function T_System_IO_File.SetUnixFileMode(fileHandle, mode) end
---@param path string
---@param bytes string
function T_System_IO_File.WriteAllBytes(path, bytes) end
---@param path string
---@param bytes System.ReadOnlyMemory(System.Byte)
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.Task
---@overload fun(path: string, bytes: string, cancellationToken?: System.Threading.CancellationToken): System.Threading.Tasks.Task
function T_System_IO_File.WriteAllBytesAsync(path, bytes, cancellationToken) end
---@param path string
---@param contents System.Collections.Generic.IEnumerable(System.String)
---@overload fun(path: string, contents: string[])
---@overload fun(path: string, contents: System.Collections.Generic.IEnumerable(System.String), encoding: System.Text.Encoding)
---@overload fun(path: string, contents: string[], encoding: System.Text.Encoding)
function T_System_IO_File.WriteAllLines(path, contents) end
---@param path string
---@param contents System.Collections.Generic.IEnumerable(System.String)
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.Task
---@overload fun(path: string, contents: System.Collections.Generic.IEnumerable(System.String), encoding: System.Text.Encoding, cancellationToken?: System.Threading.CancellationToken): System.Threading.Tasks.Task
function T_System_IO_File.WriteAllLinesAsync(path, contents, cancellationToken) end
---@param path string
---@param contents string
---@overload fun(path: string, contents: string, encoding: System.Text.Encoding)
function T_System_IO_File.WriteAllText(path, contents) end
---@param path string
---@param contents System.ReadOnlyMemory(System.Char)
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.Task
---@overload fun(path: string, contents: string, cancellationToken?: System.Threading.CancellationToken): System.Threading.Tasks.Task
---@overload fun(path: string, contents: System.ReadOnlyMemory(System.Char), encoding: System.Text.Encoding, cancellationToken?: System.Threading.CancellationToken): System.Threading.Tasks.Task
---@overload fun(path: string, contents: string, encoding: System.Text.Encoding, cancellationToken?: System.Threading.CancellationToken): System.Threading.Tasks.Task
function T_System_IO_File.WriteAllTextAsync(path, contents, cancellationToken) end
end

do
-- System.IO.FileAccess
---@class CLR.System.IO.FileAccess
---@field Read integer
---@field Write integer
---@field ReadWrite integer
end

do
-- System.IO.FileMode
---@class CLR.System.IO.FileMode
---@field CreateNew integer
---@field Create integer
---@field Open integer
---@field OpenOrCreate integer
---@field Truncate integer
---@field Append integer
end

do
-- System.IO.MemoryStream
---@class CLR.System.IO.MemoryStream
---@overload fun(): System.IO.MemoryStream
---@overload fun(capacity: integer): System.IO.MemoryStream
---@overload fun(buffer: string): System.IO.MemoryStream
---@overload fun(buffer: string, writable: boolean): System.IO.MemoryStream
---@overload fun(buffer: string, index: integer, count: integer): System.IO.MemoryStream
---@overload fun(buffer: string, index: integer, count: integer, writable: boolean): System.IO.MemoryStream
---@overload fun(buffer: string, index: integer, count: integer, writable: boolean, publiclyVisible: boolean): System.IO.MemoryStream
---@field Null System.IO.Stream
local T_System_IO_MemoryStream = {}
---@param stream System.IO.Stream
---@return System.IO.Stream
function T_System_IO_MemoryStream.Synchronized(stream) end

---@class System.IO.MemoryStream
---@field CanRead boolean
---@field CanSeek boolean
---@field CanTimeout boolean
---@field CanWrite boolean
---@field Capacity integer
---@field Length integer
---@field Position integer
---@field ReadTimeout integer
---@field WriteTimeout integer
local O_System_IO_MemoryStream = {}
---@param buffer string
---@param offset integer
---@param count integer
---@param callback fun(ar: System.IAsyncResult)
---@param state any
---@return System.IAsyncResult
function O_System_IO_MemoryStream:BeginRead(buffer, offset, count, callback, state) end
---@param buffer string
---@param offset integer
---@param count integer
---@param callback fun(ar: System.IAsyncResult)
---@param state any
---@return System.IAsyncResult
function O_System_IO_MemoryStream:BeginWrite(buffer, offset, count, callback, state) end
function O_System_IO_MemoryStream:Close() end
---@param destination System.IO.Stream
---@param bufferSize integer
---@overload fun(self: any, destination: System.IO.Stream)
function O_System_IO_MemoryStream:CopyTo(destination, bufferSize) end
---@param destination System.IO.Stream
---@param bufferSize integer
---@param cancellationToken System.Threading.CancellationToken
---@return System.Threading.Tasks.Task
---@overload fun(self: any, destination: System.IO.Stream): System.Threading.Tasks.Task
---@overload fun(self: any, destination: System.IO.Stream, bufferSize: integer): System.Threading.Tasks.Task
---@overload fun(self: any, destination: System.IO.Stream, cancellationToken: System.Threading.CancellationToken): System.Threading.Tasks.Task
function O_System_IO_MemoryStream:CopyToAsync(destination, bufferSize, cancellationToken) end
function O_System_IO_MemoryStream:Dispose() end
---@return System.Threading.Tasks.ValueTask
function O_System_IO_MemoryStream:DisposeAsync() end
---@param asyncResult System.IAsyncResult
---@return integer
function O_System_IO_MemoryStream:EndRead(asyncResult) end
---@param asyncResult System.IAsyncResult
function O_System_IO_MemoryStream:EndWrite(asyncResult) end
function O_System_IO_MemoryStream:Flush() end
---@param cancellationToken System.Threading.CancellationToken
---@return System.Threading.Tasks.Task
---@overload fun(self: any): System.Threading.Tasks.Task
function O_System_IO_MemoryStream:FlushAsync(cancellationToken) end
---@return string
function O_System_IO_MemoryStream:GetBuffer() end
---@param buffer string
---@param offset integer
---@param count integer
---@return integer
function O_System_IO_MemoryStream:Read(buffer, offset, count) end
---@param buffer System.Memory(System.Byte)
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.ValueTask(System.Int32)
---@overload fun(self: any, buffer: string, offset: integer, count: integer, cancellationToken: System.Threading.CancellationToken): System.Threading.Tasks.Task(System.Int32)
---@overload fun(self: any, buffer: string, offset: integer, count: integer): System.Threading.Tasks.Task(System.Int32)
function O_System_IO_MemoryStream:ReadAsync(buffer, cancellationToken) end
---@param buffer System.Memory(System.Byte)
---@param minimumBytes integer
---@param throwOnEndOfStream? boolean
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.ValueTask(System.Int32)
function O_System_IO_MemoryStream:ReadAtLeastAsync(buffer, minimumBytes, throwOnEndOfStream, cancellationToken) end
---@return integer
function O_System_IO_MemoryStream:ReadByte() end
---@param buffer string
---@param offset integer
---@param count integer
function O_System_IO_MemoryStream:ReadExactly(buffer, offset, count) end
---@param buffer System.Memory(System.Byte)
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.ValueTask
---@overload fun(self: any, buffer: string, offset: integer, count: integer, cancellationToken?: System.Threading.CancellationToken): System.Threading.Tasks.ValueTask
function O_System_IO_MemoryStream:ReadExactlyAsync(buffer, cancellationToken) end
---@param offset integer
---@param loc integer
---@return integer
---@overload fun(self: any, offset: integer, origin: integer): integer
function O_System_IO_MemoryStream:Seek(offset, loc) end
---@param value integer
function O_System_IO_MemoryStream:SetLength(value) end
---@return string
function O_System_IO_MemoryStream:ToArray() end
---@param buffer string
---@param offset integer
---@param count integer
function O_System_IO_MemoryStream:Write(buffer, offset, count) end
---@param buffer System.ReadOnlyMemory(System.Byte)
---@param cancellationToken? System.Threading.CancellationToken
---@return System.Threading.Tasks.ValueTask
---@overload fun(self: any, buffer: string, offset: integer, count: integer, cancellationToken: System.Threading.CancellationToken): System.Threading.Tasks.Task
---@overload fun(self: any, buffer: string, offset: integer, count: integer): System.Threading.Tasks.Task
function O_System_IO_MemoryStream:WriteAsync(buffer, cancellationToken) end
---@param value integer
function O_System_IO_MemoryStream:WriteByte(value) end
---@param stream System.IO.Stream
function O_System_IO_MemoryStream:WriteTo(stream) end
end

do
-- System.Numerics.Vector2
---@class CLR.System.Numerics.Vector2
---@overload fun(value: number): System.Numerics.Vector2
---@overload fun(x: number, y: number): System.Numerics.Vector2
---@field AllBitsSet System.Numerics.Vector2
---@field E System.Numerics.Vector2
---@field Epsilon System.Numerics.Vector2
---@field NaN System.Numerics.Vector2
---@field NegativeInfinity System.Numerics.Vector2
---@field NegativeZero System.Numerics.Vector2
---@field One System.Numerics.Vector2
---@field Pi System.Numerics.Vector2
---@field PositiveInfinity System.Numerics.Vector2
---@field Tau System.Numerics.Vector2
---@field Zero System.Numerics.Vector2
-- and a unit vector field for each axis (X, Y)
local T_System_Numerics_Vector2 = {}
---@param value System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Abs(value) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Add(left, right) end
---@param vector System.Numerics.Vector2
---@param value number
---@return boolean
function T_System_Numerics_Vector2.All(vector, value) end
---@param vector System.Numerics.Vector2
---@return boolean
function T_System_Numerics_Vector2.AllWhereAllBitsSet(vector) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.AndNot(left, right) end
---@param vector System.Numerics.Vector2
---@param value number
---@return boolean
function T_System_Numerics_Vector2.Any(vector, value) end
---@param vector System.Numerics.Vector2
---@return boolean
function T_System_Numerics_Vector2.AnyWhereAllBitsSet(vector) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.BitwiseAnd(left, right) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.BitwiseOr(left, right) end
---@param value1 System.Numerics.Vector2
---@param min System.Numerics.Vector2
---@param max System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Clamp(value1, min, max) end
---@param value1 System.Numerics.Vector2
---@param min System.Numerics.Vector2
---@param max System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.ClampNative(value1, min, max) end
---@param condition System.Numerics.Vector2
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.ConditionalSelect(condition, left, right) end
---@param value System.Numerics.Vector2
---@param sign System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.CopySign(value, sign) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Cos(vector) end
---@param vector System.Numerics.Vector2
---@param value number
---@return integer
function T_System_Numerics_Vector2.Count(vector, value) end
---@param vector System.Numerics.Vector2
---@return integer
function T_System_Numerics_Vector2.CountWhereAllBitsSet(vector) end
---@param value number
---@return System.Numerics.Vector2
---@overload fun(x: number, y: number): System.Numerics.Vector2
function T_System_Numerics_Vector2.Create(value) end
---@param x number
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.CreateScalar(x) end
---@param x number
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.CreateScalarUnsafe(x) end
---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return number
function T_System_Numerics_Vector2.Cross(value1, value2) end
---@param degrees System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.DegreesToRadians(degrees) end
---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return number
function T_System_Numerics_Vector2.Distance(value1, value2) end
---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return number
function T_System_Numerics_Vector2.DistanceSquared(value1, value2) end
---@param left System.Numerics.Vector2
---@param divisor number
---@return System.Numerics.Vector2
---@overload fun(left: System.Numerics.Vector2, right: System.Numerics.Vector2): System.Numerics.Vector2
function T_System_Numerics_Vector2.Divide(left, divisor) end
---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return number
function T_System_Numerics_Vector2.Dot(value1, value2) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Equals(left, right) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function T_System_Numerics_Vector2.EqualsAll(left, right) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function T_System_Numerics_Vector2.EqualsAny(left, right) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Exp(vector) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@param addend System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.FusedMultiplyAdd(left, right, addend) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.GreaterThan(left, right) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function T_System_Numerics_Vector2.GreaterThanAll(left, right) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function T_System_Numerics_Vector2.GreaterThanAny(left, right) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.GreaterThanOrEqual(left, right) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function T_System_Numerics_Vector2.GreaterThanOrEqualAll(left, right) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function T_System_Numerics_Vector2.GreaterThanOrEqualAny(left, right) end
---@param x System.Numerics.Vector2
---@param y System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Hypot(x, y) end
---@param vector System.Numerics.Vector2
---@param value number
---@return integer
function T_System_Numerics_Vector2.IndexOf(vector, value) end
---@param vector System.Numerics.Vector2
---@return integer
function T_System_Numerics_Vector2.IndexOfWhereAllBitsSet(vector) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.IsEvenInteger(vector) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.IsFinite(vector) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.IsInfinity(vector) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.IsInteger(vector) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.IsNaN(vector) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.IsNegative(vector) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.IsNegativeInfinity(vector) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.IsNormal(vector) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.IsOddInteger(vector) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.IsPositive(vector) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.IsPositiveInfinity(vector) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.IsSubnormal(vector) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.IsZero(vector) end
---@param vector System.Numerics.Vector2
---@param value number
---@return integer
function T_System_Numerics_Vector2.LastIndexOf(vector, value) end
---@param vector System.Numerics.Vector2
---@return integer
function T_System_Numerics_Vector2.LastIndexOfWhereAllBitsSet(vector) end
---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@param amount System.Numerics.Vector2
---@return System.Numerics.Vector2
---@overload fun(value1: System.Numerics.Vector2, value2: System.Numerics.Vector2, amount: number): System.Numerics.Vector2
function T_System_Numerics_Vector2.Lerp(value1, value2, amount) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.LessThan(left, right) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function T_System_Numerics_Vector2.LessThanAll(left, right) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function T_System_Numerics_Vector2.LessThanAny(left, right) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.LessThanOrEqual(left, right) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function T_System_Numerics_Vector2.LessThanOrEqualAll(left, right) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function T_System_Numerics_Vector2.LessThanOrEqualAny(left, right) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Log(vector) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Log2(vector) end
---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Max(value1, value2) end
---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.MaxMagnitude(value1, value2) end
---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.MaxMagnitudeNumber(value1, value2) end
---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.MaxNative(value1, value2) end
---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.MaxNumber(value1, value2) end
---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Min(value1, value2) end
---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.MinMagnitude(value1, value2) end
---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.MinMagnitudeNumber(value1, value2) end
---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.MinNative(value1, value2) end
---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.MinNumber(value1, value2) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
---@overload fun(left: System.Numerics.Vector2, right: number): System.Numerics.Vector2
---@overload fun(left: number, right: System.Numerics.Vector2): System.Numerics.Vector2
function T_System_Numerics_Vector2.Multiply(left, right) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@param addend System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.MultiplyAddEstimate(left, right, addend) end
---@param value System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Negate(value) end
---@param vector System.Numerics.Vector2
---@param value number
---@return boolean
function T_System_Numerics_Vector2.None(vector, value) end
---@param vector System.Numerics.Vector2
---@return boolean
function T_System_Numerics_Vector2.NoneWhereAllBitsSet(vector) end
---@param value System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Normalize(value) end
---@param value System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.OnesComplement(value) end
---@param radians System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.RadiansToDegrees(radians) end
---@param vector System.Numerics.Vector2
---@param normal System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Reflect(vector, normal) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
---@overload fun(vector: System.Numerics.Vector2, mode: integer): System.Numerics.Vector2
function T_System_Numerics_Vector2.Round(vector) end
---@param vector System.Numerics.Vector2
---@param xIndex integer
---@param yIndex integer
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Shuffle(vector, xIndex, yIndex) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Sin(vector) end
---@param vector System.Numerics.Vector2
---@return System.ValueTuple(System.Numerics.Vector2,System.Numerics.Vector2)
function T_System_Numerics_Vector2.SinCos(vector) end
---@param value System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.SquareRoot(value) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Subtract(left, right) end
---@param value System.Numerics.Vector2
---@return number
function T_System_Numerics_Vector2.Sum(value) end
---@param position System.Numerics.Vector2
---@param matrix System.Numerics.Matrix3x2
---@return System.Numerics.Vector2
---@overload fun(position: System.Numerics.Vector2, matrix: System.Numerics.Matrix4x4): System.Numerics.Vector2
---@overload fun(value: System.Numerics.Vector2, rotation: System.Numerics.Quaternion): System.Numerics.Vector2
function T_System_Numerics_Vector2.Transform(position, matrix) end
---@param normal System.Numerics.Vector2
---@param matrix System.Numerics.Matrix3x2
---@return System.Numerics.Vector2
---@overload fun(normal: System.Numerics.Vector2, matrix: System.Numerics.Matrix4x4): System.Numerics.Vector2
function T_System_Numerics_Vector2.TransformNormal(normal, matrix) end
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Truncate(vector) end
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function T_System_Numerics_Vector2.Xor(left, right) end

---@class System.Numerics.Vector2
---@field X number
---@field Y number
local O_System_Numerics_Vector2 = {}
---@param array number[]
---@overload fun(self: any, array: number[], index: integer)
function O_System_Numerics_Vector2:CopyTo(array) end
---@param obj any
---@return boolean
---@overload fun(self: any, other: System.Numerics.Vector2): boolean
function O_System_Numerics_Vector2:Equals(obj) end
---@return integer
function O_System_Numerics_Vector2:GetHashCode() end
---@return number
function O_System_Numerics_Vector2:Length() end
---@return number
function O_System_Numerics_Vector2:LengthSquared() end
---@return string
---@overload fun(self: any, format: string): string
---@overload fun(self: any, format: string, formatProvider: System.IFormatProvider): string
function O_System_Numerics_Vector2:ToString() end
end

do
-- System.Numerics.Vector3
---@class CLR.System.Numerics.Vector3
---@overload fun(value: number): System.Numerics.Vector3
---@overload fun(value: System.Numerics.Vector2, z: number): System.Numerics.Vector3
---@overload fun(x: number, y: number, z: number): System.Numerics.Vector3
---@field AllBitsSet System.Numerics.Vector3
---@field E System.Numerics.Vector3
---@field Epsilon System.Numerics.Vector3
---@field NaN System.Numerics.Vector3
---@field NegativeInfinity System.Numerics.Vector3
---@field NegativeZero System.Numerics.Vector3
---@field One System.Numerics.Vector3
---@field Pi System.Numerics.Vector3
---@field PositiveInfinity System.Numerics.Vector3
---@field Tau System.Numerics.Vector3
---@field Zero System.Numerics.Vector3
-- and a unit vector field for each axis (X, Y, Z)
local T_System_Numerics_Vector3 = {}
---@param value System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Abs(value) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Add(left, right) end
---@param vector System.Numerics.Vector3
---@param value number
---@return boolean
function T_System_Numerics_Vector3.All(vector, value) end
---@param vector System.Numerics.Vector3
---@return boolean
function T_System_Numerics_Vector3.AllWhereAllBitsSet(vector) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.AndNot(left, right) end
---@param vector System.Numerics.Vector3
---@param value number
---@return boolean
function T_System_Numerics_Vector3.Any(vector, value) end
---@param vector System.Numerics.Vector3
---@return boolean
function T_System_Numerics_Vector3.AnyWhereAllBitsSet(vector) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.BitwiseAnd(left, right) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.BitwiseOr(left, right) end
---@param value1 System.Numerics.Vector3
---@param min System.Numerics.Vector3
---@param max System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Clamp(value1, min, max) end
---@param value1 System.Numerics.Vector3
---@param min System.Numerics.Vector3
---@param max System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.ClampNative(value1, min, max) end
---@param condition System.Numerics.Vector3
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.ConditionalSelect(condition, left, right) end
---@param value System.Numerics.Vector3
---@param sign System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.CopySign(value, sign) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Cos(vector) end
---@param vector System.Numerics.Vector3
---@param value number
---@return integer
function T_System_Numerics_Vector3.Count(vector, value) end
---@param vector System.Numerics.Vector3
---@return integer
function T_System_Numerics_Vector3.CountWhereAllBitsSet(vector) end
---@param value number
---@return System.Numerics.Vector3
---@overload fun(vector: System.Numerics.Vector2, z: number): System.Numerics.Vector3
---@overload fun(x: number, y: number, z: number): System.Numerics.Vector3
function T_System_Numerics_Vector3.Create(value) end
---@param x number
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.CreateScalar(x) end
---@param x number
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.CreateScalarUnsafe(x) end
---@param vector1 System.Numerics.Vector3
---@param vector2 System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Cross(vector1, vector2) end
---@param degrees System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.DegreesToRadians(degrees) end
---@param value1 System.Numerics.Vector3
---@param value2 System.Numerics.Vector3
---@return number
function T_System_Numerics_Vector3.Distance(value1, value2) end
---@param value1 System.Numerics.Vector3
---@param value2 System.Numerics.Vector3
---@return number
function T_System_Numerics_Vector3.DistanceSquared(value1, value2) end
---@param left System.Numerics.Vector3
---@param divisor number
---@return System.Numerics.Vector3
---@overload fun(left: System.Numerics.Vector3, right: System.Numerics.Vector3): System.Numerics.Vector3
function T_System_Numerics_Vector3.Divide(left, divisor) end
---@param vector1 System.Numerics.Vector3
---@param vector2 System.Numerics.Vector3
---@return number
function T_System_Numerics_Vector3.Dot(vector1, vector2) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Equals(left, right) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return boolean
function T_System_Numerics_Vector3.EqualsAll(left, right) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return boolean
function T_System_Numerics_Vector3.EqualsAny(left, right) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Exp(vector) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@param addend System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.FusedMultiplyAdd(left, right, addend) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.GreaterThan(left, right) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return boolean
function T_System_Numerics_Vector3.GreaterThanAll(left, right) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return boolean
function T_System_Numerics_Vector3.GreaterThanAny(left, right) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.GreaterThanOrEqual(left, right) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return boolean
function T_System_Numerics_Vector3.GreaterThanOrEqualAll(left, right) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return boolean
function T_System_Numerics_Vector3.GreaterThanOrEqualAny(left, right) end
---@param x System.Numerics.Vector3
---@param y System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Hypot(x, y) end
---@param vector System.Numerics.Vector3
---@param value number
---@return integer
function T_System_Numerics_Vector3.IndexOf(vector, value) end
---@param vector System.Numerics.Vector3
---@return integer
function T_System_Numerics_Vector3.IndexOfWhereAllBitsSet(vector) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.IsEvenInteger(vector) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.IsFinite(vector) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.IsInfinity(vector) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.IsInteger(vector) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.IsNaN(vector) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.IsNegative(vector) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.IsNegativeInfinity(vector) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.IsNormal(vector) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.IsOddInteger(vector) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.IsPositive(vector) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.IsPositiveInfinity(vector) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.IsSubnormal(vector) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.IsZero(vector) end
---@param vector System.Numerics.Vector3
---@param value number
---@return integer
function T_System_Numerics_Vector3.LastIndexOf(vector, value) end
---@param vector System.Numerics.Vector3
---@return integer
function T_System_Numerics_Vector3.LastIndexOfWhereAllBitsSet(vector) end
---@param value1 System.Numerics.Vector3
---@param value2 System.Numerics.Vector3
---@param amount System.Numerics.Vector3
---@return System.Numerics.Vector3
---@overload fun(value1: System.Numerics.Vector3, value2: System.Numerics.Vector3, amount: number): System.Numerics.Vector3
function T_System_Numerics_Vector3.Lerp(value1, value2, amount) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.LessThan(left, right) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return boolean
function T_System_Numerics_Vector3.LessThanAll(left, right) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return boolean
function T_System_Numerics_Vector3.LessThanAny(left, right) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.LessThanOrEqual(left, right) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return boolean
function T_System_Numerics_Vector3.LessThanOrEqualAll(left, right) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return boolean
function T_System_Numerics_Vector3.LessThanOrEqualAny(left, right) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Log(vector) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Log2(vector) end
---@param value1 System.Numerics.Vector3
---@param value2 System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Max(value1, value2) end
---@param value1 System.Numerics.Vector3
---@param value2 System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.MaxMagnitude(value1, value2) end
---@param value1 System.Numerics.Vector3
---@param value2 System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.MaxMagnitudeNumber(value1, value2) end
---@param value1 System.Numerics.Vector3
---@param value2 System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.MaxNative(value1, value2) end
---@param value1 System.Numerics.Vector3
---@param value2 System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.MaxNumber(value1, value2) end
---@param value1 System.Numerics.Vector3
---@param value2 System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Min(value1, value2) end
---@param value1 System.Numerics.Vector3
---@param value2 System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.MinMagnitude(value1, value2) end
---@param value1 System.Numerics.Vector3
---@param value2 System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.MinMagnitudeNumber(value1, value2) end
---@param value1 System.Numerics.Vector3
---@param value2 System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.MinNative(value1, value2) end
---@param value1 System.Numerics.Vector3
---@param value2 System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.MinNumber(value1, value2) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return System.Numerics.Vector3
---@overload fun(left: System.Numerics.Vector3, right: number): System.Numerics.Vector3
---@overload fun(left: number, right: System.Numerics.Vector3): System.Numerics.Vector3
function T_System_Numerics_Vector3.Multiply(left, right) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@param addend System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.MultiplyAddEstimate(left, right, addend) end
---@param value System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Negate(value) end
---@param vector System.Numerics.Vector3
---@param value number
---@return boolean
function T_System_Numerics_Vector3.None(vector, value) end
---@param vector System.Numerics.Vector3
---@return boolean
function T_System_Numerics_Vector3.NoneWhereAllBitsSet(vector) end
---@param value System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Normalize(value) end
---@param value System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.OnesComplement(value) end
---@param radians System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.RadiansToDegrees(radians) end
---@param vector System.Numerics.Vector3
---@param normal System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Reflect(vector, normal) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
---@overload fun(vector: System.Numerics.Vector3, mode: integer): System.Numerics.Vector3
function T_System_Numerics_Vector3.Round(vector) end
---@param vector System.Numerics.Vector3
---@param xIndex integer
---@param yIndex integer
---@param zIndex integer
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Shuffle(vector, xIndex, yIndex, zIndex) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Sin(vector) end
---@param vector System.Numerics.Vector3
---@return System.ValueTuple(System.Numerics.Vector3,System.Numerics.Vector3)
function T_System_Numerics_Vector3.SinCos(vector) end
---@param value System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.SquareRoot(value) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Subtract(left, right) end
---@param value System.Numerics.Vector3
---@return number
function T_System_Numerics_Vector3.Sum(value) end
---@param position System.Numerics.Vector3
---@param matrix System.Numerics.Matrix4x4
---@return System.Numerics.Vector3
---@overload fun(value: System.Numerics.Vector3, rotation: System.Numerics.Quaternion): System.Numerics.Vector3
function T_System_Numerics_Vector3.Transform(position, matrix) end
---@param normal System.Numerics.Vector3
---@param matrix System.Numerics.Matrix4x4
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.TransformNormal(normal, matrix) end
---@param vector System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Truncate(vector) end
---@param left System.Numerics.Vector3
---@param right System.Numerics.Vector3
---@return System.Numerics.Vector3
function T_System_Numerics_Vector3.Xor(left, right) end

---@class System.Numerics.Vector3
---@field X number
---@field Y number
---@field Z number
local O_System_Numerics_Vector3 = {}
---@param array number[]
---@overload fun(self: any, array: number[], index: integer)
function O_System_Numerics_Vector3:CopyTo(array) end
---@param obj any
---@return boolean
---@overload fun(self: any, other: System.Numerics.Vector3): boolean
function O_System_Numerics_Vector3:Equals(obj) end
---@return integer
function O_System_Numerics_Vector3:GetHashCode() end
---@return number
function O_System_Numerics_Vector3:Length() end
---@return number
function O_System_Numerics_Vector3:LengthSquared() end
---@return string
---@overload fun(self: any, format: string): string
---@overload fun(self: any, format: string, formatProvider: System.IFormatProvider): string
function O_System_Numerics_Vector3:ToString() end
end

do
-- System.Numerics.Vector4
---@class CLR.System.Numerics.Vector4
---@overload fun(value: number): System.Numerics.Vector4
---@overload fun(value: System.Numerics.Vector3, w: number): System.Numerics.Vector4
---@overload fun(value: System.Numerics.Vector2, z: number, w: number): System.Numerics.Vector4
---@overload fun(x: number, y: number, z: number, w: number): System.Numerics.Vector4
---@field AllBitsSet System.Numerics.Vector4
---@field E System.Numerics.Vector4
---@field Epsilon System.Numerics.Vector4
---@field NaN System.Numerics.Vector4
---@field NegativeInfinity System.Numerics.Vector4
---@field NegativeZero System.Numerics.Vector4
---@field One System.Numerics.Vector4
---@field Pi System.Numerics.Vector4
---@field PositiveInfinity System.Numerics.Vector4
---@field Tau System.Numerics.Vector4
---@field Zero System.Numerics.Vector4
-- and a unit vector field for each axis (W, X, Y, Z)
local T_System_Numerics_Vector4 = {}
---@param value System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Abs(value) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Add(left, right) end
---@param vector System.Numerics.Vector4
---@param value number
---@return boolean
function T_System_Numerics_Vector4.All(vector, value) end
---@param vector System.Numerics.Vector4
---@return boolean
function T_System_Numerics_Vector4.AllWhereAllBitsSet(vector) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.AndNot(left, right) end
---@param vector System.Numerics.Vector4
---@param value number
---@return boolean
function T_System_Numerics_Vector4.Any(vector, value) end
---@param vector System.Numerics.Vector4
---@return boolean
function T_System_Numerics_Vector4.AnyWhereAllBitsSet(vector) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.BitwiseAnd(left, right) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.BitwiseOr(left, right) end
---@param value1 System.Numerics.Vector4
---@param min System.Numerics.Vector4
---@param max System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Clamp(value1, min, max) end
---@param value1 System.Numerics.Vector4
---@param min System.Numerics.Vector4
---@param max System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.ClampNative(value1, min, max) end
---@param condition System.Numerics.Vector4
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.ConditionalSelect(condition, left, right) end
---@param value System.Numerics.Vector4
---@param sign System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.CopySign(value, sign) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Cos(vector) end
---@param vector System.Numerics.Vector4
---@param value number
---@return integer
function T_System_Numerics_Vector4.Count(vector, value) end
---@param vector System.Numerics.Vector4
---@return integer
function T_System_Numerics_Vector4.CountWhereAllBitsSet(vector) end
---@param value number
---@return System.Numerics.Vector4
---@overload fun(vector: System.Numerics.Vector3, w: number): System.Numerics.Vector4
---@overload fun(vector: System.Numerics.Vector2, z: number, w: number): System.Numerics.Vector4
---@overload fun(x: number, y: number, z: number, w: number): System.Numerics.Vector4
function T_System_Numerics_Vector4.Create(value) end
---@param x number
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.CreateScalar(x) end
---@param x number
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.CreateScalarUnsafe(x) end
---@param vector1 System.Numerics.Vector4
---@param vector2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Cross(vector1, vector2) end
---@param degrees System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.DegreesToRadians(degrees) end
---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return number
function T_System_Numerics_Vector4.Distance(value1, value2) end
---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return number
function T_System_Numerics_Vector4.DistanceSquared(value1, value2) end
---@param left System.Numerics.Vector4
---@param divisor number
---@return System.Numerics.Vector4
---@overload fun(left: System.Numerics.Vector4, right: System.Numerics.Vector4): System.Numerics.Vector4
function T_System_Numerics_Vector4.Divide(left, divisor) end
---@param vector1 System.Numerics.Vector4
---@param vector2 System.Numerics.Vector4
---@return number
function T_System_Numerics_Vector4.Dot(vector1, vector2) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Equals(left, right) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function T_System_Numerics_Vector4.EqualsAll(left, right) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function T_System_Numerics_Vector4.EqualsAny(left, right) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Exp(vector) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@param addend System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.FusedMultiplyAdd(left, right, addend) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.GreaterThan(left, right) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function T_System_Numerics_Vector4.GreaterThanAll(left, right) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function T_System_Numerics_Vector4.GreaterThanAny(left, right) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.GreaterThanOrEqual(left, right) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function T_System_Numerics_Vector4.GreaterThanOrEqualAll(left, right) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function T_System_Numerics_Vector4.GreaterThanOrEqualAny(left, right) end
---@param x System.Numerics.Vector4
---@param y System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Hypot(x, y) end
---@param vector System.Numerics.Vector4
---@param value number
---@return integer
function T_System_Numerics_Vector4.IndexOf(vector, value) end
---@param vector System.Numerics.Vector4
---@return integer
function T_System_Numerics_Vector4.IndexOfWhereAllBitsSet(vector) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.IsEvenInteger(vector) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.IsFinite(vector) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.IsInfinity(vector) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.IsInteger(vector) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.IsNaN(vector) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.IsNegative(vector) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.IsNegativeInfinity(vector) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.IsNormal(vector) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.IsOddInteger(vector) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.IsPositive(vector) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.IsPositiveInfinity(vector) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.IsSubnormal(vector) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.IsZero(vector) end
---@param vector System.Numerics.Vector4
---@param value number
---@return integer
function T_System_Numerics_Vector4.LastIndexOf(vector, value) end
---@param vector System.Numerics.Vector4
---@return integer
function T_System_Numerics_Vector4.LastIndexOfWhereAllBitsSet(vector) end
---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@param amount System.Numerics.Vector4
---@return System.Numerics.Vector4
---@overload fun(value1: System.Numerics.Vector4, value2: System.Numerics.Vector4, amount: number): System.Numerics.Vector4
function T_System_Numerics_Vector4.Lerp(value1, value2, amount) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.LessThan(left, right) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function T_System_Numerics_Vector4.LessThanAll(left, right) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function T_System_Numerics_Vector4.LessThanAny(left, right) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.LessThanOrEqual(left, right) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function T_System_Numerics_Vector4.LessThanOrEqualAll(left, right) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function T_System_Numerics_Vector4.LessThanOrEqualAny(left, right) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Log(vector) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Log2(vector) end
---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Max(value1, value2) end
---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.MaxMagnitude(value1, value2) end
---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.MaxMagnitudeNumber(value1, value2) end
---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.MaxNative(value1, value2) end
---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.MaxNumber(value1, value2) end
---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Min(value1, value2) end
---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.MinMagnitude(value1, value2) end
---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.MinMagnitudeNumber(value1, value2) end
---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.MinNative(value1, value2) end
---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.MinNumber(value1, value2) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
---@overload fun(left: System.Numerics.Vector4, right: number): System.Numerics.Vector4
---@overload fun(left: number, right: System.Numerics.Vector4): System.Numerics.Vector4
function T_System_Numerics_Vector4.Multiply(left, right) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@param addend System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.MultiplyAddEstimate(left, right, addend) end
---@param value System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Negate(value) end
---@param vector System.Numerics.Vector4
---@param value number
---@return boolean
function T_System_Numerics_Vector4.None(vector, value) end
---@param vector System.Numerics.Vector4
---@return boolean
function T_System_Numerics_Vector4.NoneWhereAllBitsSet(vector) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Normalize(vector) end
---@param value System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.OnesComplement(value) end
---@param radians System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.RadiansToDegrees(radians) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
---@overload fun(vector: System.Numerics.Vector4, mode: integer): System.Numerics.Vector4
function T_System_Numerics_Vector4.Round(vector) end
---@param vector System.Numerics.Vector4
---@param xIndex integer
---@param yIndex integer
---@param zIndex integer
---@param wIndex integer
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Shuffle(vector, xIndex, yIndex, zIndex, wIndex) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Sin(vector) end
---@param vector System.Numerics.Vector4
---@return System.ValueTuple(System.Numerics.Vector4,System.Numerics.Vector4)
function T_System_Numerics_Vector4.SinCos(vector) end
---@param value System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.SquareRoot(value) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Subtract(left, right) end
---@param value System.Numerics.Vector4
---@return number
function T_System_Numerics_Vector4.Sum(value) end
---@param position System.Numerics.Vector2
---@param matrix System.Numerics.Matrix4x4
---@return System.Numerics.Vector4
---@overload fun(position: System.Numerics.Vector3, matrix: System.Numerics.Matrix4x4): System.Numerics.Vector4
---@overload fun(value: System.Numerics.Vector2, rotation: System.Numerics.Quaternion): System.Numerics.Vector4
---@overload fun(value: System.Numerics.Vector3, rotation: System.Numerics.Quaternion): System.Numerics.Vector4
---@overload fun(value: System.Numerics.Vector4, rotation: System.Numerics.Quaternion): System.Numerics.Vector4
---@overload fun(vector: System.Numerics.Vector4, matrix: System.Numerics.Matrix4x4): System.Numerics.Vector4
function T_System_Numerics_Vector4.Transform(position, matrix) end
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Truncate(vector) end
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function T_System_Numerics_Vector4.Xor(left, right) end

---@class System.Numerics.Vector4
---@field W number
---@field X number
---@field Y number
---@field Z number
local O_System_Numerics_Vector4 = {}
---@param array number[]
---@overload fun(self: any, array: number[], index: integer)
function O_System_Numerics_Vector4:CopyTo(array) end
---@param obj any
---@return boolean
---@overload fun(self: any, other: System.Numerics.Vector4): boolean
function O_System_Numerics_Vector4:Equals(obj) end
---@return integer
function O_System_Numerics_Vector4:GetHashCode() end
---@return number
function O_System_Numerics_Vector4:Length() end
---@return number
function O_System_Numerics_Vector4:LengthSquared() end
---@return string
---@overload fun(self: any, format: string): string
---@overload fun(self: any, format: string, formatProvider: System.IFormatProvider): string
function O_System_Numerics_Vector4:ToString() end
end

do
-- Verdo.Common.SystemUtil
---@class CLR.Verdo.Common.SystemUtil
local T_Verdo_Common_SystemUtil = {}
---@return integer
function T_Verdo_Common_SystemUtil.GetMemoryUsed() end
---@param text string
function T_Verdo_Common_SystemUtil.IntentJump(text) end
---@param text string
function T_Verdo_Common_SystemUtil.Toast(text) end
end

do
-- Verdo.Net.LuaRequest
---@class CLR.Verdo.Net.LuaRequest
---@field DefaultMaxContentLength integer
local T_Verdo_Net_LuaRequest = {}

---@class Verdo.Net.LuaRequest
---@field content string
---@field headers Verdo.Net.Header[]
---@field maxContentLength integer
---@field method string
---@field url string
local O_Verdo_Net_LuaRequest = {}
---@return string
function O_Verdo_Net_LuaRequest:ToString() end
end

do
-- Verdo.Net.LuaResponse
---@class CLR.Verdo.Net.LuaResponse
local T_Verdo_Net_LuaResponse = {}

---@class Verdo.Net.LuaResponse
---@field content string
---@field contentLength integer
---@field contentType string
---@field headers System.Collections.Specialized.NameValueCollection
---@field rcode integer
---@field statusCode integer
local O_Verdo_Net_LuaResponse = {}
---@return string
function O_Verdo_Net_LuaResponse:ToString() end
end

do
-- Verdo.UI.ScrollRectLuaBridge
---@class CLR.Verdo.UI.ScrollRectLuaBridge
---@overload fun(): Verdo.UI.ScrollRectLuaBridge
local T_Verdo_UI_ScrollRectLuaBridge = {}
---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function T_Verdo_UI_ScrollRectLuaBridge.Destroy(obj) end
---@param obj Engine.EngineObject
function T_Verdo_UI_ScrollRectLuaBridge.DestroyNow(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Verdo_UI_ScrollRectLuaBridge.IsAbsent(obj) end
---@param obj Engine.EngineObject
---@return boolean
function T_Verdo_UI_ScrollRectLuaBridge.IsAlive(obj) end
---@param obj Engine.EngineObject
function T_Verdo_UI_ScrollRectLuaBridge.KeepAcrossSceneLoads(obj) end

---@class Verdo.UI.ScrollRectLuaBridge : Engine.Component
---@field Enabled boolean
---@field IsDestroyed boolean
---@field IsEnabledInTree boolean
---@field Name string
---@field SceneObject Engine.SceneObject
---@field Transform Engine.Transform
---@field onDestroy function
---@field onGetLength function
---@field onInit function
---@field onInstantiate function
local O_Verdo_UI_ScrollRectLuaBridge = {}
---@param index integer
---@return Engine.SceneObject
function O_Verdo_UI_ScrollRectLuaBridge:GetObject(index) end
---@param transform Engine.Transform
---@param idx integer
function O_Verdo_UI_ScrollRectLuaBridge:ProvideData(transform, idx) end
---@param trans Engine.Transform
function O_Verdo_UI_ScrollRectLuaBridge:ReturnObject(trans) end
---@param steps System.Collections.IEnumerator
---@return Engine.Routine
function O_Verdo_UI_ScrollRectLuaBridge:StartRoutine(steps) end
function O_Verdo_UI_ScrollRectLuaBridge:StopAllRoutines() end
---@param routine Engine.Routine
function O_Verdo_UI_ScrollRectLuaBridge:StopRoutine(routine) end
---@return string
function O_Verdo_UI_ScrollRectLuaBridge:ToString() end
function O_Verdo_UI_ScrollRectLuaBridge:UpdateData() end
end
